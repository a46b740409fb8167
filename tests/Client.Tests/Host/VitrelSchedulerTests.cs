/*
 * Checks the Vitrel scheduler, a pump object that runs frame events, posted tasks, delayed tasks
 * and routines as the world steps. The static calls create the pump when none is alive, so each
 * test starts from a world without one. Tests append to a shared trace list and compare its order
 * after each step.
 */
using Engine.Core;

namespace Client.Tests.Host;

public sealed class VitrelSchedulerTests : IDisposable
{
    /// <summary>
    /// The world must not start a scheduler itself, because the first test expects to find no pump
    /// before its own call makes one.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly List<string> trace = new();

    public void Dispose() => world.Dispose();

    private static Vitrel.Scheduler[] Pumps() => EngineObject.FindObjectsOfType<Vitrel.Scheduler>();

    [Fact]
    public void FirstDelayMakesThePersistentPumpAndTheTaskRunsInItsFirstStep()
    {
        Assert.Empty(Pumps());
        Vitrel.Scheduler.Delay(() => trace.Add("first"));
        var pump = Assert.Single(Pumps());
        Assert.Equal("Scheduler", pump.GameObject.Name);
        // The pump lives in the persistent scene and not in the current one.
        Assert.Equal("Persistent", pump.GameObject.Scene.Name);
        Assert.Empty(trace);

        world.Step();
        Assert.Equal(["first"], trace);
        Assert.Same(pump, Vitrel.Scheduler.Instance);
    }

    [Fact]
    public void TaskOrderMatchesTheFrameworkPump()
    {
        Action frame = () => trace.Add("frame");
        Vitrel.Scheduler.Instance.FrameEvent += frame;
        // Delayed is queued before posted, yet posted runs first, so the order comes from the kind
        // of task and not from the calls.
        Vitrel.Scheduler.Delay(() =>
        {
            trace.Add("delayed");
            Vitrel.Scheduler.Delay(() => trace.Add("delayed from delayed"));
        });
        Vitrel.Scheduler.PostTask(() =>
        {
            trace.Add("posted");
            Vitrel.Scheduler.PostTask(() => trace.Add("posted from posted"));
            Vitrel.Scheduler.Delay(() => trace.Add("delayed from posted"));
        });
        world.Step();
        // Posted tasks run before delayed ones, so a Delay made by a posted task still runs in
        // this step. A task that queues another of its own kind has it wait for the next step.
        Assert.Equal(["frame", "posted", "delayed", "delayed from posted"], trace);
        Vitrel.Scheduler.Instance.FrameEvent -= frame;

        trace.Clear();
        world.Step();
        Assert.Equal(["posted from posted", "delayed from delayed"], trace);
    }

    [Fact]
    public void AFrameEventSubscriberThatThrowsKeepsNeitherTheOthersNorTheTasksFromRunning()
    {
        Action broken = () => throw new InvalidOperationException("subscriber broke");
        Action frame = () => trace.Add("frame");
        // The failing handler is added first on purpose. A plain event call would stop at its
        // exception and skip the second handler, so this passes when handlers are guarded one by
        // one.
        Vitrel.Scheduler.Instance.FrameEvent += broken;
        Vitrel.Scheduler.Instance.FrameEvent += frame;
        Vitrel.Scheduler.PostTask(() => trace.Add("posted"));
        Vitrel.Scheduler.Delay(() => trace.Add("delayed"));
        world.Step();
        Vitrel.Scheduler.Instance.FrameEvent -= broken;
        Vitrel.Scheduler.Instance.FrameEvent -= frame;
        Assert.Equal(["frame", "posted", "delayed"], trace);
    }

    [Fact]
    public void FailingTaskWritesItsFullTextAsOneConsoleErrorAndTheNextStillRuns()
    {
        Vitrel.Scheduler.Delay(() => throw new InvalidOperationException("delayed broke"));
        Vitrel.Scheduler.Delay(() => trace.Add("after"));
        world.Step();

        Assert.Equal(["after"], trace);
        var error = Assert.Single(world.Errors);
        // The log holds the whole exception, with type, message and stack trace, and not just the
        // message.
        Assert.StartsWith("System.InvalidOperationException: delayed broke", error);
        Assert.Contains("   at ", error);
    }

    [Fact]
    public void RoutinesStartInsideTheCallAndStopIgnoresAnEmptyHandle()
    {
        IEnumerator<object?> Body()
        {
            trace.Add("step 1");
            yield return null;
            trace.Add("step 2");
        }

        // The body runs up to its first yield before this call returns, so "step 1" is traced
        // without a step.
        var handle = Vitrel.Scheduler.RunCoroutine(Body());
        Assert.NotNull(handle);
        Assert.Equal(["step 1"], trace);
        Vitrel.Scheduler.StopRunCoroutine(null);
        world.Step();
        Assert.Equal(["step 1", "step 2"], trace);
    }

    [Fact]
    public void DestroyedPumpIsMadeAgainWithoutTheTasksItHeld()
    {
        Vitrel.Scheduler.Delay(() => trace.Add("lost"));
        var old = Vitrel.Scheduler.Instance;
        // Queued tasks belong to the pump object, so destroying it loses "lost". The next Delay
        // finds no live pump and makes a new one.
        EngineObject.DestroyImmediate(old.GameObject);

        Vitrel.Scheduler.Delay(() => trace.Add("kept"));
        Assert.NotSame(old, Vitrel.Scheduler.Instance);
        world.Step();
        Assert.Equal(["kept"], trace);
    }
}
