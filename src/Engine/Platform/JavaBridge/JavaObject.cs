namespace Engine.Platform.JavaBridge;

/// <summary>An instance on the Java side with its instance methods.</summary>
public sealed class JavaObject
{
    private readonly JavaMethodTable methods = new();

    public JavaObject(JavaClass javaClass)
    {
        Class = javaClass ?? throw new ArgumentNullException(nameof(javaClass));
    }

    public JavaClass Class { get; }

    /// <summary>Defines (or replaces) an instance method.</summary>
    public JavaObject Define(string method, JavaMethod body)
    {
        methods.Define(method, body);
        return this;
    }

    /// <summary>Calls an instance method; a missing method is a <see cref="JavaException"/>.</summary>
    public object? Call(string method, params object?[] args) => methods.Call(Class.Name, method, args);

    /// <summary>Calls an instance method and converts its result.</summary>
    public T? Call<T>(string method, params object?[] args) => Convert<T>(Call(method, args), Class.Name, method);

    internal static T? Convert<T>(object? value, string owner, string method)
    {
        if (value is null) return default;
        if (value is T t) return t;
        throw new JavaException($"{owner}.{method} returned {value.GetType().Name}, not {typeof(T).Name}");
    }

    public override string ToString() => Class.Name + "@" + GetHashCode().ToString("x");
}
