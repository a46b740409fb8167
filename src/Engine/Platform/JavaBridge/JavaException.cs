namespace Engine.Platform.JavaBridge;

/// <summary>A failing Java call: a missing class or method, or an error on the Java side.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
