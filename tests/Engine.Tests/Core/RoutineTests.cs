/*
 * Checks when routines run, wait and stop, by stepping a FrameDriver by hand. The iterator methods
 * append text to _log, mostly with the frame number, so one list comparison proves both order and
 * timing. Each test starts routines on a Host, steps some frames, then reads _log or the returned
 * handle's IsDone. Code up to the first yield runs inside StartRoutine, so tests that count later
 * ticks clear _log after starting.
 */
using System.Collections;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// Frames last 0.1 s, and the waits below are counted against that: 0.25 s ends on the third
    /// frame, 0.15 s on the second.
    /// </summary>
    private readonly FrameDriver _driver = new(0.1f);
    private readonly List<string> _log = new();
    private readonly Host _host;

    /// <summary>
    /// Field initialisers run before this body, so the driver exists by the time the host object is
    /// created.
    /// </summary>
    public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();

    public void Dispose() => _driver.Dispose();

    private sealed class Host : Behaviour { }

    /// <summary>
    /// Reading KeepWaiting changes the counters, so tests look at Asked and leave the property to
    /// the scheduler.
    /// </summary>
    private sealed class Flag : CustomYieldInstruction
    {
        public bool Release;
        public int Asked;
        /// <summary>
        /// Minus one matches no frame number, so a first question in frame 0 is not mistaken for a
        /// repeat.
        /// </summary>
        public int LastAskedFrame = -1;
        public bool AskedTwiceInAFrame;
        public override bool KeepWaiting
        {
            get
            {
                Asked++;
                if (LastAskedFrame == Time.FrameCount) AskedTwiceInAFrame = true;
                LastAskedFrame = Time.FrameCount;
                return !Release;
            }
        }
    }

    /// <summary>
    /// Logs once on each side of a single wait; the gap between the two frame numbers is the length
    /// of the wait.
    /// </summary>
    private IEnumerator Steps(object? wait, string name)
    {
        _log.Add($"{name}:1@{Time.FrameCount}");
        yield return wait;
        _log.Add($"{name}:2@{Time.FrameCount}");
    }

    [Fact]
    public void TheFirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        _host.StartRoutine(Steps(null, "a"));
        Assert.Equal(["a:1@0"], _log);
        _driver.Step();
        Assert.Equal(["a:1@0", "a:2@1"], _log);
    }

    [Fact]
    public void ScaledSecondsPauseWithTimeScaleAndRealSecondsDoNot()
    {
        _driver.Step();
        var scaled = _host.StartRoutine(Steps(new WaitForSeconds(0.25f), "s"));
        var real = _host.StartRoutine(Steps(new WaitForSecondsRealtime(0.25f), "r"));
        Time.TimeScale = 0f;
        // Five frames carry the real-time wait past 0.25 s, while at scale 0 the other wait gains
        // nothing.
        _driver.Step(5);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        Time.TimeScale = 1f;
        // The scaled wait still has its full 0.25 s to go: two frames give 0.2, the third gives
        // 0.3 and ends it.
        _driver.Step(2);
        Assert.False(scaled.IsDone);
        _driver.Step(1);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void AWaitObjectIsAskedAtMostOncePerFrameAndNeverInTheYieldFrame()
    {
        var flag = new Flag();
        var r = _host.StartRoutine(Steps(flag, "w"));
        Assert.Equal(0, flag.Asked);
        _driver.Step(3);
        Assert.Equal(3, flag.Asked);
        flag.Release = true;
        _driver.Step();
        Assert.True(r.IsDone);
        Assert.False(flag.AskedTwiceInAFrame);
        _driver.Step(2);
        // The fourth question got the release and ended the routine; two more frames must not add
        // a fifth.
        Assert.Equal(4, flag.Asked);
    }

    [Fact]
    public void EndOfFrameResumesAfterRenderingInTheSameFrame()
    {
        _driver.World.RenderStage += () => _log.Add($"render@{Time.FrameCount}");
        _driver.Step();
        _host.StartRoutine(Steps(WaitForEndOfFrame.Instance, "e"));
        _driver.Step();
        // The first step already logged "render@1", which Skip(1) drops. The routine starts
        // between frames 1 and 2, so its end-of-frame wait is met in frame 2, after rendering.
        Assert.Equal(["e:1@1", "render@2", "e:2@2"], _log.Skip(1).ToList());
    }

    /// <summary>
    /// Waits in two ways: on a bare enumerator, which runs as a child of this routine, and on the
    /// handle of a separately started one.
    /// </summary>
    private IEnumerator Outer()
    {
        _log.Add("outer:start");
        yield return Steps(null, "inner");
        _log.Add($"outer:after@{Time.FrameCount}");
        yield return _host.StartRoutine(Steps(new WaitForSeconds(0.15f), "handle"));
        _log.Add($"outer:end@{Time.FrameCount}");
    }

    [Fact]
    public void NestedEnumeratorsAndHandlesAreWaitedOnAndTheParentGoesOnAtOnce()
    {
        var r = _host.StartRoutine(Outer());
        _driver.Step(3);
        Assert.True(r.IsDone);
        // The child ends in frame 1 and the parent goes on in that same frame. The 0.15 s wait
        // starts there and needs two frames, so both "handle:2" and "outer:end" fall in frame 3.
        Assert.Equal(["outer:start", "inner:1@0", "inner:2@1", "outer:after@1", "handle:1@1", "handle:2@3", "outer:end@3"], _log);
    }

    /// <summary>
    /// Adds one "tick" per resume, so the log's length counts how often the routine ran.
    /// </summary>
    private IEnumerator Forever()
    {
        while (true)
        {
            _log.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void RoutinesStopByHandleOnDeactivationAndOnDestroyOfTheHost()
    {
        var byHandle = _host.StartRoutine(Forever());
        _host.StopRoutine(byHandle);
        Assert.True(byHandle.IsDone);

        var other = new GameObject("o").AddComponent<Host>();
        var r1 = other.StartRoutine(Forever());
        other.GameObject.SetActive(false);
        Assert.True(r1.IsDone);
        other.GameObject.SetActive(true);
        var r2 = other.StartRoutine(Forever());
        EngineObject.DestroyImmediate(other.GameObject);
        Assert.True(r2.IsDone);

        // Drops the ticks written by the three starts. Any tick after this would come from a
        // routine that outlived its stop, or from r1 revived by the reactivation.
        _log.Clear();
        _driver.Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void DisablingTheHostBehaviourKeepsItsRoutinesRunning()
    {
        var r = _host.StartRoutine(Forever());
        _host.Enabled = false;
        _log.Clear();
        _driver.Step(2);
        Assert.Equal(2, _log.Count);
        Assert.False(r.IsDone);
    }

    private IEnumerator Failing()
    {
        // Yielding first moves the throw into a driver step, away from the StartRoutine call in
        // the test.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        var bad = _host.StartRoutine(Failing());
        var good = _host.StartRoutine(Forever());
        _driver.Step(2);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        Assert.Contains(_driver.Logs, l => l.Type == LogType.Exception && l.Message.Contains("routine broke"));
    }

    /// <summary>
    /// Ends on its first advance without yielding anything, the case of a child that has nothing to
    /// wait for.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator EmptyChildThenWait()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Empty();
            _log.Add($"after child@{Time.FrameCount}");
            yield return new WaitForSeconds(0.25f);
        }
    }

    [Fact]
    public void ANestedRoutineThatEndsAtOnceDoesNotSkipTheParentsNextWait()
    {
        _host.StartRoutine(EmptyChildThenWait());
        _driver.Step(6);
        // Each child ends in the frame it was yielded, so the parent logs at once and then waits
        // three frames: 0, 3, 6. A skipped wait would bring these numbers closer together.
        Assert.Equal(["after child@0", "after child@3", "after child@6"], _log);
    }
}
