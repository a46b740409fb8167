namespace Tavrin;

/// <summary>Severity of a module log record; its text form is the member name.</summary>
public enum LogSeverity
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
