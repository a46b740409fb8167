namespace Engine.Core;

/// <summary>Thrown when code uses an engine object that has been destroyed.</summary>
public sealed class MissingObjectException : InvalidOperationException
{
    public MissingObjectException(EngineObject o)
        : base($"The object of type '{o.GetType().Name}' named '{o.Name}' has been destroyed but you are still trying to access it.")
    {
    }
}
