/*
 * Loads small effect prefabs from an in-memory pack and follows them from request to attachment to
 * their return to a pool. Loading takes frames, so the tests change ids, visibility or enabled
 * state while a request is pending and then step until the result shows. Most checks look at three
 * places: the entry's object, the model's children and the pool's idle objects. The last test
 * needs no pack and drives a particle system directly.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Particles;
using Engine.Serialization;
using Game;
using Tavrin;
using Pools = Game.GameObjectPool;

namespace Client.Tests.Battle;

/// <summary>Effects hung on models by key, and the effects that animation events spawn.</summary>
public sealed class AttachedEffectTests : IDisposable
{
    private readonly BundleRoad road;
    private readonly Pools pools;

    public AttachedEffectTests()
    {
        // The prefabs name component types from these two assemblies, so both are allowed before
        // anything is loaded.
        AuthoredTypes.Allow(typeof(TimeEvent).Assembly);
        AuthoredTypes.Allow(typeof(ParticleSystem).Assembly);
        road = new BundleRoad(Pack(), frameTime: 0.1f);
        road.InstallLocal();
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, 0);
        // Only effect 1 gets a registered pool for every test; a test that wants one for effect 2
        // registers it itself.
        pools.RegisterPool("effect/1.prefab");
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Builds one bundle per effect from the same JSON, putting the id in place of "ID", so the
    /// root objects are named "fx1" and "fx2". Each has an "end" event at 1.0 and a single particle
    /// burst at 0.
    /// </summary>
    private static PackInput Pack()
    {
        var pack = new PackInput { Version = "1" };
        foreach (var id in new[] { "1", "2" })
            pack.AddBundle($"effect/{id}.prefab").Add($"effect/{id}.prefab", """
                {"formatVersion": 1, "objects": [{"id": 1, "name": "fxID", "components": [
                  {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "end", "time": 1.0}]}},
                  {"id": 3, "type": "Engine.Particles.ParticleSystem", "fields": {"startSpeed": 0, "emissionRate": 0, "bursts": [{"time": 0, "count": 1}], "shape": 0}}]}]}
                """.Replace("ID", id));
        return pack;
    }

    /// <summary>
    /// Works only for an effect whose pool exists; otherwise FindPool gives null, which the
    /// operator here hides from the compiler.
    /// </summary>
    private Pools.Pool Pool(int id) => pools.FindPool(ResManager.EffectIdToAssetId(id))!;

    /// <summary>
    /// The model stays inactive until the data is assigned, so the attacher wakes with its entries
    /// in place.
    /// </summary>
    private static EffectAttacher Attacher(params EffectAttacher.Data[] data)
    {
        var model = new GameObject("model");
        model.SetActive(false);
        var a = model.AddComponent<EffectAttacher>();
        a.m_Data = data;
        model.SetActive(true);
        return a;
    }

    [Fact]
    public void OnlyTheAnswerForTheCurrentIdIsAdoptedAndNothingIsHeldTwice()
    {
        var aura = new EffectAttacher.Data { key = "aura", effectId = 1, offset = new(0, 1, 0) };
        var hidden = new EffectAttacher.Data { key = "hidden", effectId = 2, visible = false };
        pools.RegisterPool("effect/2.prefab");
        var a = Attacher(aura, hidden);
        road.Step();
        // The id changes before the test has waited for any answer, so effect 1 may still arrive
        // although effect 2 is now wanted.
        a.ChangeData("aura", 2);
        road.StepUntil(() => aura.obj is not null);
        // The object for effect 1 must end up cached in its pool rather than lost or attached.
        road.StepUntil(() => Pool(1).CachedCount == 1);
        Assert.StartsWith("fx2", aura.obj!.Name);
        Assert.Same(a.Transform, aura.obj.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), aura.obj.Transform.LocalPosition);
        // An entry that starts out invisible loads nothing until it is shown.
        Assert.Null(hidden.obj);

        // Showing loads; hiding keeps the object but hides it.
        a.SetVisible("hidden", true);
        road.StepUntil(() => hidden.obj is not null);
        a.SetAllVisible(false);
        Assert.False(aura.obj.ActiveSelf);
        Assert.False(hidden.obj!.ActiveSelf);

        // Clearing gives every keyed object back and restores the authored visibility.
        var held = aura.obj;
        // The entries themselves stay in the list; only their objects go.
        a.ClearAllData();
        Assert.Null(aura.obj);
        Assert.True(Pool(2).IsIdle(held));
        Assert.True(aura.visible);
        Assert.False(hidden.visible);
        // Cleaning by key removes just that entry, leaving "hidden"; an empty key then removes the
        // rest.
        a.CleanData("aura");
        Assert.Single(a.m_Data);
        a.CleanData("");
        Assert.Empty(a.m_Data);
    }

    [Fact]
    public void AFailedLoadIsLoggedAndLeavesTheEntryEmpty()
    {
        // The pack holds only effects 1 and 2, so this load has to fail.
        var entry = new EffectAttacher.Data { key = "x", effectId = 99 };
        var a = Attacher(entry);
        road.StepUntil(() => road.Logged.Any(l => l.StartsWith("EffectAttacher ERROR,eff load Failed,assetId=")));
        Assert.Null(entry.obj);
        // A failure also clears the dirty mark, so the entry no longer counts as changed.
        Assert.False(entry.dirty);
        Assert.Contains(road.Logged, l => l.EndsWith("myName=model"));
    }

    [Fact]
    public void AnEventEffectIsTaggedAndEndsWithItsTimeOrGoesBackWhenTheHandlerWasDisabled()
    {
        var model = new GameObject("model");
        model.SetActive(false);
        var handler = model.AddComponent<AnimationEventHandler>();
        handler.effects.data = [new AnimationEventEffect.Data { key = "spark", effectId = 1 }];
        model.SetActive(true);

        handler.OnEvent("spark");
        road.StepUntil(() => model.Transform.ChildCount == 1);
        var fx = model.Transform.GetChild(0).GameObject;
        Assert.NotNull(fx.GetComponent<GameObjectAutoDestroy>());
        // The prefab's "end" event lies at 1.0 and frames last 0.1, so the return to the pool
        // takes about ten frames.
        road.StepUntil(() => Pool(1).IsIdle(fx));

        // An answer that finds the handler disabled goes straight back.
        handler.effects.data[0].effectId = 2;
        handler.OnEvent("spark");
        // Disabled straight after the request and before any step, so the answer can only find the
        // handler switched off.
        handler.Enabled = false;
        road.StepUntil(() => pools.FindPool(ResManager.EffectIdToAssetId(2)) is null);
        road.Step(2);
        Assert.Equal(0, model.Transform.ChildCount);
        handler.Enabled = true;
        // The same holds for an event raised while the whole model is inactive: switching it back
        // on must not bring the effect in late.
        model.SetActive(false);
        handler.OnEvent("spark");
        model.SetActive(true);
        road.Step(2);
        Assert.Equal(0, model.Transform.ChildCount);
    }

    [Fact]
    public void ASparkLoadedLateStartsAsFarIntoItsRunAsItLost()
    {
        var go = new GameObject("spark");
        var child = new GameObject("inner");
        child.Transform.SetParent(go.Transform);
        go.SetActive(false);
        var ps = child.AddComponent<ParticleSystem>();
        // With automatic play off, a running system afterwards can only come from FastForward. It
        // sits on a child, so the call has to search below the object it is given.
        ps.playOnAwake = false;
        ps.emissionRate = 10f;
        ps.startLifetime = 5f;
        go.SetActive(true);
        AnimationEventEffect.FastForward(go, 0.4f);
        Assert.True(ps.isPlaying);
        Assert.Equal(0.4f, ps.time, 3);
        Assert.Equal(0.3f, ps.Particles[0].age, 2); // the first of rate 10 left at 0.1 s
    }
}
