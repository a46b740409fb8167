using System.Text;

namespace Tavrin;

/// <summary>
/// Appender that writes one line per record to a log file. The file is created anew (emptied) when
/// the appender is made and stays open for the appender's life; every line is flushed at once.
/// </summary>
public sealed class LogFile : ILogAppender
{
    public const string FileName = "DiagnosisLog.txt";
    public const string FolderName = "Log";

    private readonly StreamWriter writer;

    public LogFile(string path)
    {
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void AppendLog(LogItem item)
    {
        string line = string.Format("[{0}][{1}][{2}]: {3}", item.Severity, item.ModuleName, item.RecordTimeText, item.Message);
        lock (writer)
        {
            writer.WriteLine(line);
        }
    }
}
