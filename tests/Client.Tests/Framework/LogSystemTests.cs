/*
 * Tests how LogSystem hands out loggers and passes their records to the registered appenders. A
 * logger builds a record, and each registration receives it in turn on the calling thread, which
 * is why an appender's exception reaches the caller. The appender list is static, so it is emptied
 * before and after each test. RecordingAppender keeps what it receives and can run a callback on
 * each record, which the tests use to throw or to register another appender during dispatch.
 */
using Tavrin;

namespace Client.Tests.Framework;

public sealed class LogSystemTests : IDisposable
{
    public LogSystemTests() => LogSystem.ClearAppenders();

    public void Dispose() => LogSystem.ClearAppenders();

    [Fact]
    public void GetLoggerReturnsOneLoggerPerNameAcrossThreads()
    {
        const string name = "LogSystemTests.Shared";
        var loggers = new Logger[8];
        // Holds the threads until all eight are ready, so that their first requests for the new
        // name compete.
        using var gate = new Barrier(loggers.Length);
        var threads = Enumerable.Range(0, loggers.Length).Select(i => new Thread(() =>
        {
            gate.SignalAndWait();
            loggers[i] = LogSystem.GetLogger(name);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(loggers, l => Assert.Same(loggers[0], l));
        Assert.Same(loggers[0], LogSystem.GetLogger(name));
        // Names are case-sensitive.
        Assert.NotSame(loggers[0], LogSystem.GetLogger("logsystemtests.shared"));
        Assert.Throws<ArgumentNullException>(() => LogSystem.GetLogger(null!));
    }

    [Fact]
    public void RecordsCarryModuleSeverityTimeAndMessage()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        var logger = LogSystem.GetLogger("Records");
        // Together with the time read in the assertion below, this brackets each record's local
        // time.
        var before = DateTime.Now;

        logger.LogDebug("d");
        logger.LogInfo("i {0}", 1);
        logger.LogWarning("w");
        logger.LogError("{0}+{1}", "a", 2);
        // Log takes its text as it stands; passing it through string.Format would throw on
        // {placeholders}.
        logger.Log(LogSeverity.Info, "no {placeholders} here");
        logger.Log(LogSeverity.Warning, "plain");

        var items = appender.Items;
        Assert.Equal(
            [LogSeverity.Debug, LogSeverity.Info, LogSeverity.Warning, LogSeverity.Error, LogSeverity.Info, LogSeverity.Warning],
            items.Select(i => i.Severity));
        Assert.Equal(["d", "i 1", "w", "a+2", "no {placeholders} here", "plain"], items.Select(i => i.Message));
        Assert.All(items, i => Assert.Equal("Records", i.ModuleName));
        Assert.All(items, i => Assert.InRange(i.RecordTime, before, DateTime.Now));
    }

    [Fact]
    public void LogErrorOfExceptionLogsItsFullText()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        Exception thrown;
        try
        {
            // Really thrown rather than just constructed, so that its text includes a stack trace
            // for the comparison.
            throw new InvalidOperationException("broken thing");
        }
        catch (Exception e)
        {
            thrown = e;
        }

        LogSystem.GetLogger("Errors").LogError(thrown);

        Assert.Equal(thrown.ToString(), Assert.Single(appender.Items).Message);
        Assert.Contains("System.InvalidOperationException: broken thing", appender.Items[0].Message);
    }

    [Fact]
    public void WithoutAppendersRecordsAreDropped()
    {
        // This record is not kept for later: the appender added afterwards sees nothing.
        LogSystem.GetLogger("Nobody").LogError("lost");
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        Assert.Empty(appender.Items);
    }

    [Fact]
    public void AppenderRegisteredTwiceReceivesTwiceAndIsRemovedOneRegistrationAtATime()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        LogSystem.AddAppender(appender);
        var logger = LogSystem.GetLogger("Twice");

        logger.LogInfo("one");
        Assert.Equal(2, appender.Items.Length);

        // Each removal takes away one registration, so the count goes from 2 to 3 with one left
        // and stays at 3 with none. The next removal finds nothing and returns false.
        Assert.True(LogSystem.RemoveAppender(appender));
        logger.LogInfo("two");
        Assert.Equal(3, appender.Items.Length);

        Assert.True(LogSystem.RemoveAppender(appender));
        Assert.False(LogSystem.RemoveAppender(appender));
        logger.LogInfo("three");
        Assert.Equal(3, appender.Items.Length);
    }

    [Fact]
    public void ThrowingAppenderStopsDispatchAndReachesTheCaller()
    {
        var first = new RecordingAppender { OnAppend = _ => throw new IOException("disk full") };
        var second = new RecordingAppender();
        LogSystem.AddAppender(first);
        LogSystem.AddAppender(second);

        Assert.Throws<IOException>(() => LogSystem.GetLogger("Throwing").LogInfo("x"));
        // The record is stored before OnAppend throws, so the first appender holds it while the
        // second was never reached.
        Assert.Single(first.Items);
        Assert.Empty(second.Items);
    }

    [Fact]
    public void DispatchWalksTheAppendersRegisteredWhenItBegan()
    {
        var late = new RecordingAppender();
        var first = new RecordingAppender();
        first.OnAppend = _ =>
        {
            // The current record is already stored when this runs, so the length is 1 only for
            // "one" and the late appender is registered just once.
            if (first.Items.Length == 1)
                LogSystem.AddAppender(late);
        };
        LogSystem.AddAppender(first);
        var logger = LogSystem.GetLogger("Snapshot");

        logger.LogInfo("one");
        // The late appender is registered by now, but the dispatch that added it must not deliver
        // to it.
        Assert.Empty(late.Items);

        logger.LogInfo("two");
        Assert.Equal("two", Assert.Single(late.Items).Message);
    }

    [Fact]
    public void RegisteringWhileAnotherThreadLogsIsSafe()
    {
        var steady = new RecordingAppender();
        LogSystem.AddAppender(steady);
        var logger = LogSystem.GetLogger("Concurrent");
        Exception? failure = null;
        using var stop = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the test process, so it is kept
            // and asserted after the join.
            try
            {
                while (!stop.IsSet)
                    logger.LogInfo("from socket thread");
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();

        // Changes the registrations while the other thread walks them; the loop ends early once
        // that thread has failed.
        for (int i = 0; i < 20000 && failure == null; i++)
        {
            var extra = new RecordingAppender();
            LogSystem.AddAppender(extra);
            LogSystem.RemoveAppender(extra);
        }
        stop.Set();
        // Joining first ensures that the failure field has its final value when it is read.
        thread.Join();

        Assert.Null(failure);
        Assert.NotEmpty(steady.Items);
    }
}
