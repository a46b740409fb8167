/*
 * Checks the order, error handling and threading of Scheduler, and how its pump object comes into
 * being. In SchedulerTests the world already has a pump: a test queues callbacks, steps the world
 * frame by frame and compares what was recorded with the expected order. SchedulerStartupTests
 * begins without a pump and lets the startup hook make it. FrameEvent is static, so tests that
 * subscribe must unsubscribe in a finally block, or their handlers would run in later tests.
 */
using Engine.Core;
using Engine.Scenes;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class SchedulerTests : IDisposable
{
    private readonly EngineWorld world = new();
    private readonly List<string> trace = new();

    public void Dispose()
    {
        // Appenders are registered statically, so one added by a test would otherwise outlive it.
        LogSystem.ClearAppenders();
        world.Dispose();
    }

    /// <summary>
    /// Each call returns a distinct delegate, so a handler that must be unsubscribed later has to
    /// be kept in a variable.
    /// </summary>
    private Action Note(string text) => () => trace.Add(text);

    [Fact]
    public void FrameRunsFrameEventThenPostedThenNextFrameTasks()
    {
        Action frame = Note("frame");
        Scheduler.FrameEvent += frame;
        try
        {
            Scheduler.Delay(Note("delayed"));
            Scheduler.PostTask(() =>
            {
                trace.Add("posted");
                // A post made while the posted batch runs waits for the next frame. A Delay made
                // at the same point still runs in this frame, because the delayed tasks are taken
                // after the posted ones.
                Scheduler.PostTask(Note("posted from posted"));
                Scheduler.Delay(Note("delayed from posted"));
            });
            Scheduler.Delay(() =>
            {
                trace.Add("delayed 2");
                // Once the delayed batch has begun, both kinds of new task wait for the next
                // frame, where posted ones again go first.
                Scheduler.Delay(Note("delayed from delayed"));
                Scheduler.PostTask(Note("posted from delayed"));
            });
            Assert.Empty(trace);

            world.Step();
            Assert.Equal(["frame", "posted", "delayed", "delayed 2", "delayed from posted"], trace);

            trace.Clear();
            world.Step();
            Assert.Equal(["frame", "posted from posted", "posted from delayed", "delayed from delayed"], trace);
        }
        finally
        {
            Scheduler.FrameEvent -= frame;
        }
    }

    [Fact]
    public void FailingTasksAreLoggedThroughTheSchedulerLoggerAndTheRestStillRun()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);

        Scheduler.PostTask(() => throw new InvalidOperationException("posted broke"));
        // A null task is accepted here and fails only when it is invoked, so it shows up as a
        // logged NullReferenceException and doesn't stop the tasks after it.
        Scheduler.PostTask(null!);
        Scheduler.PostTask(Note("posted after"));
        Scheduler.Delay(() => throw new FormatException("delayed broke"));
        Scheduler.Delay(Note("delayed after"));
        world.Step();

        Assert.Equal(["posted after", "delayed after"], trace);
        var items = appender.Items;
        Assert.Equal(3, items.Length);
        Assert.All(items, i => Assert.Equal(("Scheduler", LogSeverity.Error), (i.ModuleName, i.Severity)));
        Assert.StartsWith("System.InvalidOperationException: posted broke", items[0].Message);
        // The message holds the whole exception text with its stack trace, not just the
        // exception's own message.
        Assert.Contains("   at ", items[0].Message);
        Assert.StartsWith("System.NullReferenceException", items[1].Message);
        Assert.StartsWith("System.FormatException: delayed broke", items[2].Message);
    }

    [Fact]
    public void ThrowingFrameEventSubscriberHoldsTheTasksUntilTheNextFrame()
    {
        bool fail = true;
        Action broken = () =>
        {
            if (fail)
                throw new InvalidOperationException("subscriber broke");
        };
        Action after = Note("subscriber after");
        Scheduler.FrameEvent += broken;
        Scheduler.FrameEvent += after;
        try
        {
            Scheduler.PostTask(Note("posted"));
            Scheduler.Delay(Note("delayed"));
            world.Step();
            // The exception ends the frame's work early: the later subscriber is skipped, and both
            // queues stay untouched for the next frame.
            Assert.Empty(trace);
            Assert.Contains(world.Driver.Logs, l => l.Type == LogType.Exception && l.Message.Contains("subscriber broke"));

            fail = false;
            world.Step();
            Assert.Equal(["subscriber after", "posted", "delayed"], trace);
        }
        finally
        {
            Scheduler.FrameEvent -= broken;
            Scheduler.FrameEvent -= after;
        }
    }

    /// <summary>
    /// Delegates made from the same method on the same object are equal, so OnFrame can be
    /// unsubscribed without keeping the delegate that was added.
    /// </summary>
    private sealed class Subscriber(List<string> trace, string name)
    {
        public void OnFrame() => trace.Add(name);
    }

    [Fact]
    public void FrameEventCallsTheSubscribersOfWhenItBegan()
    {
        var a = new Subscriber(trace, "a");
        var b = new Subscriber(trace, "b");
        var late = new Subscriber(trace, "late");
        bool changed = false;
        Action first = () =>
        {
            trace.Add("first");
            if (changed)
                return;
            changed = true;
            // Changes made during the event count from the next frame: b is still called in this
            // one, and late isn't.
            Scheduler.FrameEvent += late.OnFrame;
            Scheduler.FrameEvent -= b.OnFrame;
        };
        Scheduler.FrameEvent += first;
        Scheduler.FrameEvent += a.OnFrame;
        Scheduler.FrameEvent += b.OnFrame;
        try
        {
            world.Step();
            Assert.Equal(["first", "a", "b"], trace);

            trace.Clear();
            world.Step();
            Assert.Equal(["first", "a", "late"], trace);

            trace.Clear();
            // Now a and late are each subscribed twice. Each removal below takes away one
            // subscription, even through a newly built Action, and removing the absent b does
            // nothing, so one of each remains.
            Scheduler.FrameEvent += a.OnFrame;
            Scheduler.FrameEvent += late.OnFrame;
            Scheduler.FrameEvent -= a.OnFrame;
            Scheduler.FrameEvent -= new Action(late.OnFrame);
            Scheduler.FrameEvent -= b.OnFrame;
            world.Step();
            Assert.Equal(["first", "a", "late"], trace);
        }
        finally
        {
            Scheduler.FrameEvent -= first;
            Scheduler.FrameEvent -= a.OnFrame;
            Scheduler.FrameEvent -= late.OnFrame;
        }
    }

    [Fact]
    public void TaskPostedFromAnotherThreadDuringTheBatchWaitsForTheLockAndRunsNextFrame()
    {
        Thread? poster = null;
        bool postReturned = false;
        Scheduler.PostTask(() =>
        {
            poster = new Thread(() =>
            {
                Scheduler.PostTask(Note("from thread"));
                Volatile.Write(ref postReturned, true);
            });
            poster.Start();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Waits until the thread is blocked inside PostTask. If the post didn't block, the
            // thread would simply end, the loop would run out its 5 seconds and the trace would
            // say that the post returned.
            while (poster.ThreadState != ThreadState.WaitSleepJoin && waited.Elapsed.TotalSeconds < 5)
                Thread.Yield();
            trace.Add(Volatile.Read(ref postReturned) ? "post returned during batch" : "post blocked during batch");
        });

        world.Step();
        // The post can finish only after the batch has ended, so the join comes after the step.
        // Its task is then queued for the following frame.
        Assert.True(poster!.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(["post blocked during batch"], trace);

        world.Step();
        Assert.Equal(["post blocked during batch", "from thread"], trace);
    }

    [Fact]
    public void ManyThreadsPostingLoseNothingAndKeepEachThreadsOrder()
    {
        const int perThread = 2000;
        var seen = new List<(int Thread, int Index)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable is shared by the closures, so without this copy a task could
                // record a later index than its own.
                int index = i;
                // The list needs no lock, because the tasks run on the thread that steps the world
                // and not on the posting threads.
                Scheduler.PostTask(() => seen.Add((t, index)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        world.Driver.StepUntilReal(() => threads.All(t => !t.IsAlive));
        // One more step runs whatever was posted after the last frame of the wait.
        world.Step();

        Assert.Equal(4 * perThread, seen.Count);
        // Posts from different threads may interleave freely; only the order within each thread is
        // checked.
        foreach (var group in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.Index));
    }

    [Fact]
    public void RoutinesRunOnThePumpFromTheirFirstStepInsideTheCall()
    {
        IEnumerator<object?> Body()
        {
            trace.Add("step 1");
            yield return null;
            trace.Add("step 2");
            yield return null;
            trace.Add("step 3");
        }

        // The body runs up to its first yield before RunCoroutine returns, and each world step
        // then advances it by one yield. Stopping after step 2 means that step 3 is never reached.
        var handle = Scheduler.RunCoroutine(Body());
        Assert.Equal(["step 1"], trace);
        world.Step();
        Assert.Equal(["step 1", "step 2"], trace);
        Scheduler.StopRunCoroutine(handle);
        world.Step();
        Assert.Equal(["step 1", "step 2"], trace);
    }

    [Fact]
    public void StopRunCoroutineAfterThePumpIsGoneDoesNothing()
    {
        // Ten null yields keep the routine unfinished when its pump is destroyed. Stopping it
        // afterwards is tolerated, while starting a new one throws.
        var handle = Scheduler.RunCoroutine(Enumerable.Repeat<object?>(null, 10).GetEnumerator());
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<Scheduler>()!.GameObject);
        Scheduler.StopRunCoroutine(handle);
        Assert.Throws<InvalidOperationException>(() => Scheduler.RunCoroutine(Enumerable.Empty<object>().GetEnumerator()));
    }

    [Fact]
    public void StartMakesOnePersistentPump()
    {
        // The world has already made a pump, so this call must not add a second.
        Scheduler.Start();
        var pumps = EngineObject.FindObjectsOfType<Scheduler>();
        var pump = Assert.Single(pumps);
        Assert.Equal("Scheduler", pump.GameObject.Name);
        Assert.Equal("Persistent", pump.GameObject.Scene.Name);
    }
}

public sealed class SchedulerStartupTests : IDisposable
{
    /// <summary>
    /// Without a pump from the world, one that appears can only come from the startup hook.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void StartupHookMakesThePumpAfterTheFirstSceneAndItSurvivesSceneLoads()
    {
        SceneManager.SetBuildList([new SceneDefinition("Boot", null), new SceneDefinition("Level", null)]);
        StartupHooks.Install(Game.ClientAssembly.Assembly);
        int ran = 0;
        // Tasks may be posted before a pump exists: they stay queued and run once the first scene
        // has brought it up.
        Scheduler.PostTask(() => ran++);
        Assert.Null(EngineObject.FindObjectOfType<Scheduler>());

        SceneManager.LoadScene(0);
        world.Step(2);
        var pump = EngineObject.FindObjectOfType<Scheduler>();
        Assert.NotNull(pump);
        Assert.Equal(1, ran);

        SceneManager.LoadScene("Level");
        world.Step(2);
        Assert.Equal("Level", SceneManager.GetActiveScene().Name);
        // The same pump object must outlive the scene change, and the task below shows that it
        // still runs the queue.
        Assert.True(EngineObject.IsAlive(pump));
        Scheduler.PostTask(() => ran++);
        world.Step();
        Assert.Equal(2, ran);
    }
}
