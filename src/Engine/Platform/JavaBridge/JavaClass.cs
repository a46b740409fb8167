namespace Engine.Platform.JavaBridge;

/// <summary>
/// A Java class as the bridge sees it: a fully qualified name ("com.example.Tool"), static
/// methods and, optionally, a constructor. On the desktop the classes are stand-ins defined in
/// code and registered with <see cref="JavaVM.Register"/>.
/// </summary>
public sealed class JavaClass
{
    private readonly JavaMethodTable statics = new();
    private Func<object?[], JavaObject>? constructor;

    public JavaClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Defines (or replaces) a static method.</summary>
    public JavaClass DefineStatic(string method, JavaMethod body)
    {
        statics.Define(method, body);
        return this;
    }

    /// <summary>Defines how <see cref="NewObject"/> makes an instance.</summary>
    public JavaClass DefineConstructor(Func<object?[], JavaObject> make)
    {
        constructor = make ?? throw new ArgumentNullException(nameof(make));
        return this;
    }

    /// <summary>Calls a static method; a missing method is a <see cref="JavaException"/>.</summary>
    public object? CallStatic(string method, params object?[] args) => statics.Call(Name, method, args);

    /// <summary>Calls a static method and converts its result.</summary>
    public T? CallStatic<T>(string method, params object?[] args) => JavaObject.Convert<T>(CallStatic(method, args), Name, method);

    /// <summary>Makes a new instance; a class without a constructor is a <see cref="JavaException"/>.</summary>
    public JavaObject NewObject(params object?[] args) =>
        (constructor ?? throw new JavaException($"java.lang.InstantiationException: {Name} has no constructor"))(args ?? []);

    public override string ToString() => Name;
}
