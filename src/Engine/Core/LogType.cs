namespace Engine.Core;

/// <summary>Severity of an engine console record.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
