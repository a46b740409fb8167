/*
 * Tests LogFile with explicit paths inside a temporary folder created for each test: it empties
 * the file when made, writes one line per record, keeps lines whole under parallel logging, and
 * fails on a path it cannot open. Most tests drive the appender directly; the threading test goes
 * through LogSystem, which is why Dispose clears the appenders.
 */
using System.Text;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("logfile").FullName;

    public void Dispose()
    {
        LogSystem.ClearAppenders();
        Directory.Delete(folder, true);
    }

    private static string[] ReadLines(string path)
    {
        // Opens with full sharing because the appender is never closed before its file is read.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void MakingTheAppenderEmptiesAnExistingFile()
    {
        string path = Path.Combine(folder, LogFile.FileName);
        File.WriteAllText(path, "old session line\nand another\n");

        // Construction alone must empty the file; no record is written.
        _ = new LogFile(path);

        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void WritesOneFlushedLinePerRecordWithSeverityModuleTimeAndMessage()
    {
        string path = Path.Combine(folder, "records.txt");
        var appender = new LogFile(path);
        var time = new DateTime(2026, 3, 4, 5, 6, 7);

        appender.AppendLog(new LogItem { ModuleName = "AssetManager", Severity = LogSeverity.Warning, RecordTime = time, Message = "bundle 失败" });
        appender.AppendLog(new LogItem { ModuleName = "Scheduler", Severity = (LogSeverity)7, RecordTime = time, Message = "odd" });

        // Nothing closes or flushes the appender first, so the lines are found only if each append
        // reached the file.
        var lines = ReadLines(path);
        Assert.Equal($"[Warning][AssetManager][{time:G}]: bundle 失败", lines[0]);
        // An undefined severity is written as its number.
        Assert.Equal($"[7][Scheduler][{time:G}]: odd", lines[1]);
        Assert.Equal(2, lines.Length);
        var bytes = File.ReadAllBytes(path);
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file must start directly
        // with the text.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Contains("失败", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void LinesFromManyThreadsNeverInterleave()
    {
        string path = Path.Combine(folder, "threads.txt");
        LogSystem.AddAppender(new LogFile(path));
        var logger = LogSystem.GetLogger("NetClient");
        string payload = new('x', 300);

        // The long payload makes a torn or mixed write likely to show up as a line that fails the
        // pattern, or as a wrong line count.
        Parallel.For(0, 400, i => logger.LogInfo("{0} {1}", i, payload));

        var lines = ReadLines(path);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[Info\]\[NetClient\]\[[^\]]+\]: \d+ x{300}$", l));
    }

    [Fact]
    public void UnopenablePathFailsWithAnIoError()
    {
        string path = Path.Combine(folder, "missing", "DiagnosisLog.txt");
        // The parent folder does not exist and is not created for an explicit path. ThrowsAny also
        // accepts subclasses such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => new LogFile(path));
    }
}
