/*
 * Exercises the one-shot and repeating timers in a simulated engine world whose clock moves when a
 * test steps it. Tests register callbacks that write to the shared trace list or to a local
 * counter, step a known number of frames, then compare what ran and in which order. xUnit builds a
 * new instance for each test, so world and trace start fresh, and Dispose tears the world down
 * afterwards. One-shot timers are recycled objects, so several tests depend on which object a
 * Delay call returns.
 */
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// 0.125 s is exact in binary, so summed frames meet delays such as 0.375 s without rounding
    /// error.
    /// </summary>
    private readonly EngineWorld world = new(frameTime: 0.125f);
    private readonly List<string> trace = new();

    /// <summary>
    /// Lifts the frame-time cap so that single long frames, such as 3.5 s or 5 s, reach the timers
    /// whole.
    /// </summary>
    public TimerTests() => world.World.MaximumDeltaTime = 10f;

    public void Dispose() => world.Dispose();

    [Fact]
    public void ZeroDelayFiresAtTheNextFrameEventNeverInsideTheCall()
    {
        Tavrin.Timer.Delay(0f, () => trace.Add("zero"));
        Tavrin.Timer.Delay(-1f, () => trace.Add("negative"));
        Assert.Empty(trace);
        world.Step();
        Assert.Equal(["zero", "negative"], trace);
        world.Step(3);
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void FiresOnceAfterItsScaledDelay()
    {
        // 0.375 s is three frames of 0.125 s, so two steps must leave it pending.
        Tavrin.Timer.Delay(0.375f, () => trace.Add("fired"));
        world.Step(2);
        Assert.Empty(trace);
        world.Step();
        Assert.Equal(["fired"], trace);
        world.Step(5);
        Assert.Single(trace);
    }

    [Fact]
    public void TimeScaleZeroHoldsBothTimerKinds()
    {
        Time.TimeScale = 0f;
        var repeated = RepeatedTimer.Repeat(0.125f, () => trace.Add("repeat"));
        try
        {
            Tavrin.Timer.Delay(0.125f, () => trace.Add("once"));
            // Twenty frames of 1 s would far outlast both delays if the timers counted unscaled
            // time.
            world.Step(20, 1f);
            Assert.Empty(trace);

            Time.TimeScale = 1f;
            world.Step();
            Assert.Equal(["repeat", "once"], trace);
        }
        finally
        {
            repeated.Dispose();
        }
    }

    [Fact]
    public void TimerMadeDuringTheFrameEventIsFirstCountedNextFrame()
    {
        Tavrin.Timer.Delay(0f, () =>
        {
            trace.Add("outer");
            // Its delay is already over when made, so counting it in the running pass would fire
            // it in the same step.
            Tavrin.Timer.Delay(0f, () => trace.Add("inner"));
        });
        world.Step();
        Assert.Equal(["outer"], trace);
        world.Step();
        Assert.Equal(["outer", "inner"], trace);
    }

    [Fact]
    public void ATimerObjectHandedOutAgainDuringTheFrameEventIsFirstCountedNextFrame()
    {
        // Declared ahead of the callback that captures it, and assigned after the first Delay so
        // that it is still waiting when that callback runs.
        Tavrin.Timer? later = null;
        bool reusedLater = false;
        Tavrin.Timer.Delay(0f, () =>
        {
            trace.Add("first");
            // Not yet called in this frame event: disposed, its object is handed straight out again.
            later!.Dispose();
            reusedLater = ReferenceEquals(later, Tavrin.Timer.Delay(0f, () => trace.Add("reused")));
        });
        later = Tavrin.Timer.Delay(5f, () => trace.Add("later"));
        world.Step();
        Assert.True(reusedLater);
        Assert.Equal(["first"], trace);
        world.Step();
        Assert.Equal(["first", "reused"], trace);
        world.Step(3);
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void DisposeCancelsAPendingTimerAndIsIgnoredInsideItsTask()
    {
        var cancelled = Tavrin.Timer.Delay(0.125f, () => trace.Add("cancelled"));
        cancelled.Dispose();
        cancelled.Dispose();

        Tavrin.Timer? self = null;
        self = Tavrin.Timer.Delay(0f, () =>
        {
            self!.Dispose();
            trace.Add("self task ran");
        });
        world.Step(3);
        Assert.Equal(["self task ran"], trace);
    }

    [Fact]
    public void FiredTimersAreHandedOutAgainSoAStaleReferenceCancelsTheNewUser()
    {
        var first = Tavrin.Timer.Delay(0f, () => trace.Add("first"));
        world.Step();

        var reused = Tavrin.Timer.Delay(0.125f, () => trace.Add("second user"));
        var fresh = Tavrin.Timer.Delay(0.125f, () => trace.Add("third user"));
        // Firing gave the object back, so the next Delay returns it; the one after needs a
        // different object.
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);

        // The old reference now names the second user's timer, so that one is cancelled and the
        // third still fires.
        first.Dispose();
        world.Step();
        Assert.Equal(["first", "third user"], trace);
    }

    [Fact]
    public void ThrowingTaskIsReportedOnTheConsoleAndTheTimerIsRecycled()
    {
        var broken = Tavrin.Timer.Delay(0f, () => throw new InvalidOperationException("timer broke"));
        Tavrin.Timer.Delay(0f, () => trace.Add("next timer"));
        world.Step();

        Assert.Equal(["next timer"], trace);
        var error = Assert.Single(world.Errors);
        Assert.StartsWith("Timer::Exe task:System.InvalidOperationException: timer broke", error);
        Assert.Contains("   at ", error);
        // Both finished timers are back for reuse and come out last in, first out, so the broken
        // one, returned first, is second here.
        var reused = new[] { Tavrin.Timer.Delay(1f, () => { }), Tavrin.Timer.Delay(1f, () => { }) };
        Assert.Same(broken, reused[1]);
        Array.ForEach(reused, t => t.Dispose());
    }

    [Fact]
    public void RepeatFiresAtMostOncePerFrameAndRestartsTheFullInterval()
    {
        var timer = RepeatedTimer.Repeat(1f, () => trace.Add("tick"));
        try
        {
            // One 3.5 s frame covers three intervals but fires once, and the surplus is dropped:
            // seven more frames give 0.875 s, the eighth reaches 1 s.
            world.Step(1, 3.5f);
            Assert.Single(trace);
            world.Step(7);
            Assert.Single(trace);
            world.Step();
            Assert.Equal(2, trace.Count);
        }
        finally
        {
            timer.Dispose();
        }
        timer.Dispose();
        world.Step(1, 5f);
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void RepeatTimeWaitsItsFirstDelayThenEveryInterval()
    {
        var frames = new List<int>();
        var timer = RepeatedTimer.RepeatTime(0.375f, 0.25f, () => frames.Add(Time.FrameCount));
        int start = Time.FrameCount;
        world.Step(7);
        timer.Dispose();
        // 0.375 s is three frames and 0.25 s is two, giving frames 3, 5 and 7.
        Assert.Equal([start + 3, start + 5, start + 7], frames);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0)]
    [InlineData(1f, 0f, 0.125f, 10)]
    [InlineData(1f, -1f, 0.125f, 10)]
    [InlineData(2f, 0.5f, 0.125f, 5)]
    public void SpeedAndIntervalShapeTheFiringCount(float speed, float interval, float firstDelay, int expectedInTenFrames)
    {
        // At speed 2 a frame counts as 0.25 s, so the last case fires on frames 1, 3, 5, 7 and 9.
        // An interval of zero or less fires every frame.
        int fired = 0;
        var timer = RepeatedTimer.RepeatTime(firstDelay, interval, () => fired++);
        timer.Speed = speed;
        world.Step(10);
        timer.Dispose();
        Assert.Equal(expectedInTenFrames, fired);
    }

    [Fact]
    public void ThrowingRepeatedTaskEndsThePumpStepAndFiresAgainNextFrame()
    {
        int attempts = 0;
        var timer = RepeatedTimer.Repeat(0.5f, () =>
        {
            attempts++;
            throw new InvalidOperationException("repeat broke");
        });
        try
        {
            world.Step(3);
            // Posted before the fourth frame, when 0.5 s is reached. The exception ends that step
            // before the posted task runs, and the timer stays due, so the task waits until the
            // timer is disposed.
            Scheduler.PostTask(() => trace.Add("posted"));
            world.Step();
            Assert.Equal(1, attempts);
            Assert.Empty(trace);
            world.Step();
            Assert.Equal(2, attempts);
            Assert.Empty(trace);
        }
        finally
        {
            timer.Dispose();
        }
        world.Step();
        Assert.Equal(["posted"], trace);
    }
}
