/*
 * Covers the life of a ComponentSingleton: made on first use of Instance, made again after
 * destruction, unharmed by a stray second component, and gone after shutdown. The registered
 * instance is static, so each test has its own hub type and cannot meet another test's leftovers.
 */
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class ComponentSingletonTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    private sealed class AudioHub : ComponentSingleton<AudioHub>
    {
    }

    private sealed class PoolHub : ComponentSingleton<PoolHub>
    {
    }

    private sealed class QuitHub : ComponentSingleton<QuitHub>
    {
    }

    [Fact]
    public void InstanceMakesAPersistentObjectNamedAfterTheTypeAndAgainAfterItIsDestroyed()
    {
        // InstanceExisted only looks; reading Instance is what creates the object.
        Assert.False(AudioHub.InstanceExisted);
        var first = AudioHub.Instance;
        Assert.True(AudioHub.InstanceExisted);
        Assert.Same(first, AudioHub.Instance);
        Assert.Equal("AudioHub", first.GameObject.Name);
        Assert.Equal("Persistent", first.GameObject.Scene.Name);

        EngineObject.Destroy(first.GameObject);
        // Destroy takes effect during a frame, so a step is needed before the instance counts as
        // gone.
        world.Step();
        Assert.False(AudioHub.InstanceExisted);
        var second = AudioHub.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("AudioHub", second.GameObject.Name);
        Assert.Single(EngineObject.FindObjectsOfType<AudioHub>());
    }

    [Fact]
    public void DestroyingAStraySecondComponentKeepsTheRegisteredInstance()
    {
        var live = PoolHub.Instance;
        // Added directly, not through Instance, so it never replaces the registered component, and
        // destroying it must not clear the registration.
        var stray = new GameObject("stray").AddComponent<PoolHub>();
        EngineObject.DestroyImmediate(stray.GameObject);

        Assert.True(PoolHub.InstanceExisted);
        Assert.Same(live, PoolHub.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<PoolHub>());
    }

    [Fact]
    public void QuittingDestroysTheInstanceObject()
    {
        var hub = QuitHub.Instance;
        world.World.Shutdown();
        Assert.False(QuitHub.InstanceExisted);
        Assert.True(hub.IsDestroyed);
        Assert.True(hub.GameObject.IsDestroyed);
    }
}
