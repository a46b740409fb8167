/*
 * Fixes the order in which behaviours receive their callbacks through waking, frames, disabling,
 * destruction and shutdown. Recorder components append their label and the callback name to a
 * static journal; a test acts, then Take returns the entries and empties the journal. Several
 * tests call Take just to discard the set-up entries before the step they examine. Frame lengths
 * matter: 0.02 seconds is one fixed step, while 0.001 is too short for one and keeps FixedUpdate
 * out of the expected lists.
 */
using Engine.Core;
using TestKit;

namespace Engine.Tests.Core;

public class LifeCycleTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.02f);

    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one must be cleared
    /// before this one records.
    /// </summary>
    public LifeCycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The label is set after AddComponent returns. On an active object Awake and OnEnable have run
    /// by then and are recorded under the default "r", whatever label is passed; on an inactive
    /// object they come later and carry the label.
    /// </summary>
    private static Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void AwakeAndOnEnableRunInsideAddThenStartBeforeTheFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Take());

        // A 0.02 second frame fits exactly one fixed step, and Start comes before even that step.
        // The second frame shows the same list without Start.
        _driver.Step(1, 0.02f);
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Recorder.Take());

        _driver.Step(1, 0.02f);
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate"], Recorder.Take());
    }

    private sealed class Spawner : Behaviour
    {
        public int Spawned;
        protected internal override void Update()
        {
            // The post-increment makes only the first Update spawn; later frames just count.
            if (Spawned++ == 0) new GameObject("late").AddComponent<Recorder>().Label = "late";
        }
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        _driver.Step(1, 0.001f);
        // Awake and OnEnable run at once (before the label is set); nothing else in the frame it was made.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Take());
        // Two frames of 0.001 add up to 0.002 seconds, well short of a fixed step, so no
        // FixedUpdate is listed.
        _driver.Step(1, 0.001f);
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], Recorder.Take());
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivatedAndOnlyOnce()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // Adding to an inactive object records nothing; Awake is held back until the first
        // activation and is not repeated on the second.
        Add(go, "r");
        Assert.Empty(Recorder.Take());

        go.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Take());
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["r.OnDisable", "r.OnEnable"], Recorder.Take());
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeParentFirstAndSkipsUpdates()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _driver.Step();
        Recorder.Take();

        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Recorder.Take());
        // Deactivating the parent leaves the child's own flag set; just its state in the hierarchy
        // changes, and that is what stops its updates.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        _driver.Step();
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotStartUntilEnabled()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = Add(go, "r");
        // Disabled before the object is first activated, so activation runs Awake but neither
        // OnEnable nor, in the next frame, Start.
        r.Enabled = false;
        go.SetActive(true);
        Assert.Equal(["r.Awake"], Recorder.Take());
        _driver.Step();
        Assert.Empty(Recorder.Take());

        r.Enabled = true;
        _driver.Step(1, 0.001f);
        Assert.Equal(["r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Take());
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndRunsDisableThenDestroyParentsFirst()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _driver.Step(1, 0.001f);
        Recorder.Take();

        EngineObject.Destroy(parent);
        // Destroy only schedules the removal: the object still compares as alive and no callback
        // has run yet.
        Assert.False(parent == null);
        Assert.Empty(Recorder.Take());
        _driver.Step(1, 0.001f);
        // The doomed objects still get a full frame. Then the whole subtree is disabled before any
        // of it is destroyed, with the parent ahead of the child in both passes.
        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], Recorder.Take());
        Assert.True(parent == null);
        Assert.True(child == null);
    }

    [Fact]
    public void DestroyWithADelayWaitsThatManyScaledSeconds()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.1f);
        // Four steps make 0.08 seconds, short of the 0.1 delay. Two more make 0.12, clearly past
        // it, so float rounding cannot decide the result.
        _driver.Step(4, 0.02f);
        Assert.False(go == null);
        _driver.Step(2, 0.02f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyImmediateRunsCallbacksInsideTheCallAndNeverWokenObjectsGetNoOnDestroy()
    {
        var go = new GameObject("a");
        Add(go, "r");
        var sleeping = new GameObject("s");
        sleeping.SetActive(false);
        Add(sleeping, "s");
        Recorder.Take();

        EngineObject.DestroyImmediate(go);
        // This object never ran Awake, so it gets neither OnDisable nor OnDestroy, and the journal
        // holds entries for the first object alone.
        EngineObject.DestroyImmediate(sleeping);
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Recorder.Take());
    }

    [Fact]
    public void DestroyingAComponentRemovesItFromItsObject()
    {
        var go = new GameObject("a");
        var r = Add(go, "r");
        EngineObject.DestroyImmediate(r);
        Assert.Null(go.GetComponent<Recorder>());
        // The destroyed component compares equal to null although r still holds the reference,
        // while the object that owned it lives on.
        Assert.True(r == null);
        Assert.False(go == null);
    }

    [Fact]
    public void ShutdownCallsApplicationQuitThenDisableAndDestroy()
    {
        Add(new GameObject("a"), "r");
        Recorder.Take();
        // Shutdown runs the callbacks inside the call, so they can be read at once without
        // stepping a frame.
        _driver.World.Shutdown();
        Assert.Equal(["r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy"], Recorder.Take());
    }

    [Fact]
    public void ReparentingNotifiesTheMovedSubtree()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        c.Transform.SetParent(b.Transform);
        Add(b, "b");
        Add(c, "c");
        Recorder.Take();
        // Only b gets a new parent, but c below it is told as well, after b.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(["b.OnTransformParentChanged", "c.OnTransformParentChanged"], Recorder.Take());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedWithItsTextAndTheFrameGoesOn()
    {
        var go = new GameObject("a");
        // Added before the recorder on the same object, so an exception that ended the object's
        // updates would also lose the recorder's entries.
        go.AddComponent<Thrower>();
        Add(go, "r");
        Recorder.Take();
        _driver.Step(2, 0.001f);
        Assert.Equal(["r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate"], Recorder.Take());
        // One log for each of the two frames: the behaviour that threw is called again in the next
        // frame.
        Assert.Equal(2, _driver.Logs.Count(l => l.Type == LogType.Exception && l.Message.Contains("boom in update")));
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        var go = new GameObject("a");
        Add(go, "r");
        _driver.Step(1, 0.05f); // two fixed steps of 0.02 fit in 0.05
        Assert.Equal(2, Recorder.Take().Count(e => e == "r.FixedUpdate"));
        Time.TimeScale = 0f;
        // A quarter of a second of real time passes here, enough for a dozen fixed steps at scale
        // 1, yet none runs. DeltaTime is scaled to zero while the unscaled value keeps the real
        // 0.05.
        _driver.Step(5, 0.05f);
        Assert.Equal(0, Recorder.Take().Count(e => e == "r.FixedUpdate"));
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
    }
}
