namespace Engine.Serialization;

/// <summary>A plain-record JSON text could not be read or written; the message says where and why.</summary>
public sealed class PlainJsonException : Exception
{
    public PlainJsonException(string message, Exception? inner = null) : base(message, inner) { }
}
