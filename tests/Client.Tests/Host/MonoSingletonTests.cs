/*
 * Checks how MonoSingleton<T> registers components as they wake and lets go of them when they are
 * destroyed. The two private hubs are separate type arguments, so each has its own static instance
 * and the tests do not share one. Looking up a singleton only reads; waking a component is what
 * fills the slot.
 */
using Engine.Core;
using Game;

namespace Client.Tests.Host;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    private sealed class NetHub : MonoSingleton<NetHub>
    {
    }

    private sealed class SceneHub : MonoSingleton<SceneHub>
    {
        public int Woke;

        protected override void Awake()
        {
            // The base step does the registering, so an override that left it out would leave
            // Singleton() null.
            base.Awake();
            Woke++;
        }
    }

    [Fact]
    public void SingletonNeverCreatesAndTheFirstWakingInstanceRegisters()
    {
        Assert.Null(NetHub.Singleton());
        Assert.False(NetHub.IsExisted);
        Assert.Empty(EngineObject.FindObjectsOfType<NetHub>());

        var first = new GameObject("first").AddComponent<NetHub>();
        Assert.Same(first, NetHub.Singleton());
        Assert.True(NetHub.IsExisted);

        var second = new GameObject("second").AddComponent<NetHub>();
        Assert.Same(first, NetHub.Singleton());
        Assert.Equal(["MonoSingleton has init twice!!!type name=NetHub"], world.Errors);
        Assert.True(EngineObject.IsAlive(second));

        // Destroying the rejected duplicate must not clear the slot that still belongs to first.
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Same(first, NetHub.Singleton());

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(NetHub.Singleton());
        Assert.False(NetHub.IsExisted);
    }

    [Fact]
    public void DerivedAwakeRunsTheBaseStepAndANewInstanceTakesADestroyedOnesPlace()
    {
        var first = new GameObject("first").AddComponent<SceneHub>();
        Assert.Equal(1, first.Woke);
        Assert.Same(first, SceneHub.Singleton());

        EngineObject.DestroyImmediate(first.GameObject);
        var next = new GameObject("next").AddComponent<SceneHub>();
        Assert.Same(next, SceneHub.Singleton());
        // No error is logged, since the slot was free again when next woke.
        Assert.Empty(world.Errors);
    }
}
