/*
 * Steps the physics one frame at a time and checks which trigger callbacks arrive and in what
 * order. Recorder components write a line per callback into one static list, so both objects'
 * events share a single timeline. That list outlives a test, so each test clears it before
 * building its scene. A test then moves or disables a collider, steps the driver and compares the
 * whole list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestKit;

namespace Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.02f);

    public void Dispose() => _driver.Dispose();

    private sealed class Recorder : Behaviour, ITriggerHandler
    {
        public static readonly List<string> Events = new();
        public bool Throw;

        /// <summary>
        /// The line is added before the throw, so the event is on record even when this handler
        /// fails.
        /// </summary>
        public void OnTriggerEnter(Collider other) { Events.Add($"{Name} enter {other.Name}"); if (Throw) throw new InvalidOperationException("boom"); }
        public void OnTriggerStay(Collider other) => Events.Add($"{Name} stay {other.Name}");
        /// <summary>
        /// A null collider is accepted here and leaves the name out of the line.
        /// </summary>
        public void OnTriggerExit(Collider other) => Events.Add($"{Name} exit {other?.Name}");
    }

    [Fact]
    public void EnterStayAndExitReachBothObjectsInOrder()
    {
        Recorder.Events.Clear();
        var zone = new GameObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on its object, the box spans -2 to 2 on each axis: x = 10 is outside, x = 1
        // inside.
        trigger.Size = new Vector3(4);
        zone.AddComponent<Recorder>().Throw = true; // one handler's error does not stop the other object's
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(10, 0, 0);
        hero.AddComponent<CapsuleCollider>();
        hero.AddComponent<Recorder>();

        _driver.Step();
        Assert.Empty(Recorder.Events);

        hero.Transform.Position = new Vector3(1, 0, 0);
        _driver.Step();
        Assert.Equal(["zone enter hero", "hero enter zone"], Recorder.Events);

        Recorder.Events.Clear();
        _driver.Step();
        Assert.Equal(["zone stay hero", "hero stay zone"], Recorder.Events);

        Recorder.Events.Clear();
        hero.Transform.Position = new Vector3(10, 0, 0);
        _driver.Step();
        Assert.Equal(["zone exit hero", "hero exit zone"], Recorder.Events);
        Assert.Contains(_driver.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ADisabledColliderEndsItsContact()
    {
        Recorder.Events.Clear();
        var zone = new GameObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        zone.AddComponent<Recorder>();
        // The hero has no Recorder, so the list holds the zone's lines alone.
        var hero = new GameObject("hero");
        var body = hero.AddComponent<BoxCollider>();
        _driver.Step();
        Assert.Equal(["zone enter hero"], Recorder.Events);
        Recorder.Events.Clear();
        body.Enabled = false;
        _driver.Step();
        Assert.Equal(["zone exit hero"], Recorder.Events);
        Recorder.Events.Clear();
        // The exit is sent once: another step with the collider still off adds nothing.
        _driver.Step();
        Assert.Empty(Recorder.Events);
    }
}
