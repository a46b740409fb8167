namespace Tavrin;

/// <summary>
/// One captured log message: the log type (Error 0, Assert 1, Warning 2, Log 3, Exception 4),
/// the text, the stack trace and the local time of capture.
/// </summary>
public sealed class DiagnosticsLogEntry
{
    private string? line;

    public int Type { get; set; }
    public string Condition { get; set; } = "";
    public string StackTrace { get; set; } = "";
    public DateTime Time { get; set; }

    /// <summary>The row text: the capture time in the local form, " | " and the message (made once).</summary>
    internal string Line => line ??= Time.ToString(System.Globalization.CultureInfo.CurrentCulture) + " | " + Condition;
}
