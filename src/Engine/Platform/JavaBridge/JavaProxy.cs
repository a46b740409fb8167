using System.Reflection;

namespace Engine.Platform.JavaBridge;

/// <summary>
/// A host object that implements a Java interface. The Java side calls its methods by name on a
/// Java thread (<see cref="JavaVM.JavaThread"/>), never on the main thread: a derived class
/// answers with a public instance method of the same name and argument count, or overrides
/// <see cref="Invoke"/>.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The fully qualified name of the interface implemented.</summary>
    public string JavaInterface { get; }

    /// <summary>Answers a call of the interface's method; a method the proxy lacks is a <see cref="JavaException"/>.</summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        args ??= [];
        var method = GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object));
        if (method is null)
            throw new JavaException($"{JavaInterface}: the proxy {GetType().Name} has no method \"{methodName}\" taking {args.Length} arguments");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new JavaException($"{JavaInterface}.{methodName}: {e.InnerException.Message}", e.InnerException);
        }
    }
}
