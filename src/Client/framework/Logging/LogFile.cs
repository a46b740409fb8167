using System.Text;
using Engine.Core;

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

    /// <summary>The default log file: "Log/DiagnosisLog.txt" under the persistent data folder.</summary>
    public LogFile()
        : this(DefaultPath())
    {
    }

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

    private static string DefaultPath()
    {
        string folder = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, FolderName));
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, FileName);
    }
}
