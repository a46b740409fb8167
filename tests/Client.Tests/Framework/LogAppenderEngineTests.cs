/*
 * Tests the two log appenders that rely on engine services: LogConsole, whose output is read back
 * from the test world's driver, and LogFile with its default path under
 * Application.PersistentDataPath. Both the appender list and that path are static, so Dispose puts
 * them back before the world goes away.
 */
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class LogAppenderEngineTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly string savedDataPath = Application.PersistentDataPath;
    private readonly string folder = Directory.CreateTempSubdirectory("persistent").FullName;

    public void Dispose()
    {
        LogSystem.ClearAppenders();
        Application.PersistentDataPath = savedDataPath;
        Directory.Delete(folder, true);
        world.Dispose();
    }

    [Fact]
    public void ConsoleAppenderUsesTheSeverityChannelAndItsFormat()
    {
        LogSystem.AddAppender(new LogConsole());
        var logger = LogSystem.GetLogger("AssetManager");
        logger.LogDebug("d");
        logger.LogInfo("i");
        logger.LogWarning("w");
        logger.LogError("e");
        // Severity 9 has no named value; the expected channels show that it goes out as an error.
        logger.Log((LogSeverity)9, "odd");

        var logs = world.Driver.Logs;
        Assert.Equal([LogType.Log, LogType.Log, LogType.Warning, LogType.Error, LogType.Error], logs.Select(l => l.Type));
        Assert.All(logs, l => Assert.Matches(@"^\[AssetManager\]\[\d\d/\d\d/\d{4} \d\d:\d\d:\d\d\]: \w+$", l.Message));
        Assert.EndsWith("]: w", logs[2].Message);
    }

    [Fact]
    public void DefaultLogFileLivesInTheLogFolderOfThePersistentDataFolder()
    {
        // Must be set before the appender is made, because the parameterless constructor takes its
        // location from it.
        Application.PersistentDataPath = folder;
        var appender = new LogFile();
        appender.AppendLog(new LogItem { ModuleName = "Scheduler", Severity = LogSeverity.Error, RecordTime = DateTime.Now, Message = "boom" });

        string path = Path.Combine(folder, "Log", "DiagnosisLog.txt");
        // Sharing for read and write lets the file be opened even while another handle is writing
        // to it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.StartsWith("[Error][Scheduler][", new StreamReader(stream).ReadToEnd());
    }
}
