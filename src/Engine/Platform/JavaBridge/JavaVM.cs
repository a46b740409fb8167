namespace Engine.Platform.JavaBridge;

/// <summary>
/// The Java bridge: classes looked up by fully qualified name, and the Java thread that calls
/// proxies. On the desktop the classes are stand-ins registered by the program. Any thread.
/// </summary>
public static class JavaVM
{
    private static readonly Dictionary<string, JavaClass> classes = new(StringComparer.Ordinal);
    private static readonly Lock gate = new();
    private static readonly Lazy<JavaThread> javaThread = new(() => new JavaThread());

    /// <summary>The thread that Java-side calls into proxies run on.</summary>
    public static JavaThread JavaThread => javaThread.Value;

    /// <summary>Makes a class findable by its name (a class of the same name is replaced).</summary>
    public static void Register(JavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        lock (gate)
            classes[javaClass.Name] = javaClass;
    }

    /// <summary>Removes a class; later look-ups fail.</summary>
    public static bool Unregister(string name)
    {
        lock (gate)
            return classes.Remove(name);
    }

    /// <summary>The class of that name, or null.</summary>
    public static JavaClass? FindClass(string name)
    {
        lock (gate)
            return classes.GetValueOrDefault(name ?? string.Empty);
    }

    /// <summary>The class of that name; a missing one is a <see cref="JavaException"/> (ClassNotFoundException).</summary>
    public static JavaClass GetClass(string name) =>
        FindClass(name) ?? throw new JavaException("java.lang.ClassNotFoundException: " + name);
}
