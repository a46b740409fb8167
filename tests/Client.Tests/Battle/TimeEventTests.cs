/*
 * Checks effects that end by time: a component that fires keyed entries at set times, the tag that
 * returns a pooled effect or destroys a loose one, and the effect shown on entering battle. Tests
 * build objects by hand, step a world of 0.1 second frames without the framework pump, and read
 * back callbacks and pool state. A second class runs one script against the battle presentation
 * types to check that they are bound. Both classes shut their world down in Dispose.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Game;
using Tavrin;
using GameObjectPool = Game.GameObjectPool;

namespace Client.Tests.Battle;

/// <summary>Keyed effect times, the lifetime tag of pooled effects and the battle-entry effect.</summary>
public sealed class TimeEventTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false, frameTime: 0.1f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Entries are added right after the component and before any frame is stepped, so the first
    /// update already sees the full list.
    /// </summary>
    private static TimeEvent Make(GameObject go, params (string Key, float Time)[] entries)
    {
        var te = go.AddComponent<TimeEvent>();
        foreach (var (k, t) in entries) te.timeEventDatas.Add(new TimeEvent.TimeEventData(k, t));
        return te;
    }

    [Fact]
    public void EntriesFireOncePerEnableInReverseOrderAndTheCallbackIsClearedAfterTheLast()
    {
        var go = new GameObject("fx");
        // Entries "a" and "b" are both due in the first frame and fire from the end of the list
        // backwards. "end" at 0.35 is still waiting after three frames (0.3) and fires in the
        // fourth (0.4).
        var te = Make(go, ("a", 0f), ("b", 0f), ("end", 0.35f));
        var fired = new List<(string, float)>();
        te.SetTimeEvent((k, t) => fired.Add((k, t)));
        world.Step();
        Assert.Equal([("b", 0f), ("a", 0f)], fired);
        world.Step(2);
        Assert.Equal(2, fired.Count);
        Assert.True(Math.Abs(te.PlayedTime - 0.3f) < 1e-4);
        world.Step(2);
        // The callback receives the authored time 0.35, not the 0.4 seconds that had passed.
        Assert.Equal(("end", 0.35f), fired[2]);
        // The callback is dropped once the last entry has fired, so an owner that reuses the
        // effect has to set it again.
        Assert.Null(te.del);
        world.Step(3);
        Assert.Equal(3, fired.Count);

        // A re-enable restarts the clock and the marks; the callback must be set again.
        go.SetActive(false);
        Assert.Equal(0f, te.PlayedTime);
        world.Step(5);
        go.SetActive(true);
        world.Step();
        Assert.Equal(3, fired.Count);
        // Entries that come due without a callback are still marked as handled. A callback set
        // after this frame therefore misses "a" and "b" and receives only "end".
        Assert.All(te.TimeEventDatas.Where(d => d.key != "end"), d => Assert.True(d.is_handle));
        te.SetTimeEvent((k, t) => fired.Add((k, t)));
        world.Step(3);
        Assert.Equal(("end", 0.35f), fired[^1]);
        Assert.Equal(4, fired.Count);
        Assert.True(te.HasEvent("end"));
        // Keys are compared with case.
        Assert.False(te.HasEvent("END"));
    }

    /// <summary>
    /// The callback is cleared when the last entry fires. With no entries that moment does not
    /// come, so it stays set; the throwing callback proves it was not called.
    /// </summary>
    [Fact]
    public void AnEmptyListNeverFiresNorClearsItsCallback()
    {
        var te = Make(new GameObject("fx"));
        te.SetTimeEvent((_, _) => throw new InvalidOperationException());
        world.Step(3);
        Assert.NotNull(te.del);
    }

    /// <summary>
    /// The prototype carries its own "end" entry at 0.25 seconds, so objects taken from the pool
    /// have a timed end without further setup.
    /// </summary>
    private static (GameObjectPool Pools, GameObject Proto) MakePool()
    {
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        var pools = new GameObject("pools").AddComponent<GameObjectPool>();
        var proto = new GameObject("spark");
        Make(proto, ("end", 0.25f));
        pools.RegisterPool(proto);
        return (pools, proto);
    }

    /// <summary>
    /// Two endings are armed on the same tag, and each case lets a different event come first.
    /// Whichever it is, the tag must go away, the object must be back in the pool a single time and
    /// the time callback must be cleared.
    /// </summary>
    [Theory]
    [InlineData("end")]
    [InlineData("animator")]
    [InlineData("disable")]
    [InlineData("releasedByOthers")]
    public void TheTagEndsTheUseOnceAndTheObjectGoesBackToItsPoolOnce(string ending)
    {
        var (pools, proto) = MakePool();
        var fx = pools.Get(proto, null)!;
        var model = new GameObject("model");
        var animator = model.AddComponent<Animator>();
        var tag = fx.AddComponent<GameObjectAutoDestroy>();
        tag.EnableTimeEventEnd();
        tag.EnableAnimatorEnter(animator);
        var pool = pools.FindPool(proto)!;

        switch (ending)
        {
            // After two frames (0.2) the entry at 0.25 is not yet due and the object is still in
            // use; two more frames pass it.
            case "end":
                world.Step(2);
                Assert.False(pool.IsIdle(fx));
                world.Step(2);
                break;
            case "animator":
                // The test adds only an Animator to the model, so the dispatcher found here was
                // added when the tag was armed.
                var dispatcher = animator.GetComponent<AnimatorEventDispatcher>()!;
                // The first enter event leaves the tag alive; the second one ends the use.
                dispatcher.DispatchEvent("enter", "idle", default);
                world.Step();
                Assert.True(tag);
                dispatcher.DispatchEvent("enter", "attack", default);
                world.Step();
                break;
            case "disable":
                fx.SetActive(false);
                world.Step();
                break;
            case "releasedByOthers":
                // The object is already back in the pool when the tag ends, so the tag must not
                // release it again.
                pools.Release(fx);
                world.Step();
                break;
        }
        Assert.False(tag);
        Assert.True(pool.IsIdle(fx));
        // A second release of the same object would show here as a count other than one.
        Assert.Equal(1, pool.CachedCount);
        Assert.Null(fx.GetComponent<TimeEvent>()!.del);

        // The next use gets the same object; nothing ends it without a new tag.
        var again = pools.Get(proto, null)!;
        Assert.Same(fx, again);
        Assert.Equal(0, pool.CachedCount);
        // Five frames run well past the 0.25 second entry, yet the object stays in use because no
        // new tag has set a callback.
        world.Step(5);
        Assert.False(pool.IsIdle(again));
    }

    [Fact]
    public void ATagOffThePoolDestroysItsObject()
    {
        var fx = new GameObject("loose");
        Make(fx, ("end", 0f));
        var tag = fx.AddComponent<GameObjectAutoDestroy>();
        // With the pool flag off, the tag destroys the object when "end" fires instead of
        // releasing it.
        tag.SetIsPoolObj(false);
        tag.EnableTimeEventEnd();
        world.Step(2);
        Assert.False(fx);
    }

    [Fact]
    public void TheEntryEffectStandsAtTheVirtualCameraAndHoldsTheMotionBlurWhileEnabled()
    {
        var cam = new GameObject("vcam") { Tag = "MainVirtualCamera" };
        cam.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var blur = new GameObject("camera").AddComponent<MotionBlurEffects>();
        blur.Enabled = false;
        var go = new GameObject("enter");
        // The object is inactive while the component is added and motionBlur assigned, so the
        // enable step further down finds the reference in place.
        go.SetActive(false);
        var fx = go.AddComponent<BattleEnterEffect>();
        fx.motionBlur = blur;
        go.SetActive(true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.Transform.Position);
        // The test does not assign targetCamera; the effect finds the tagged object itself and
        // takes over its position.
        Assert.Same(cam, fx.targetCamera);
        Assert.True(blur.Enabled);
        go.SetActive(false);
        Assert.False(blur.Enabled);
    }

    /// <summary>
    /// A script function is accepted as the callback delegate and runs when the entry comes due in
    /// the first step. Numbers come back from the script as doubles, hence 1.0 for the list count.
    /// </summary>
    [Fact]
    public void ScriptsReachTheTimeEvent()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(typeof(TimeEvent).Assembly);
        var te = Make(new GameObject("fx"), ("end", 0f));
        lua["te"] = te;
        lua.DoString("seen = nil; te:SetTimeEvent(function(k, t) seen = k end); has = te:HasEvent('end'); n = te.TimeEventDatas.Count");
        world.Step();
        Assert.Equal("end", lua["seen"]);
        Assert.Equal(true, lua["has"]);
        Assert.Equal(1.0, lua["n"]);
    }
}

/// <summary>What scripts reach of the battle presentation.</summary>
public sealed class BattleLuaReachTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly LuaState lua = new();

    public BattleLuaReachTests()
    {
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(typeof(TimeEvent).Assembly);
    }

    public void Dispose()
    {
        // The script state holds engine objects as globals, so it is closed before the world they
        // live in.
        lua.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheBoundMembersAreThere()
    {
        var hero = new GameObject("hero");
        hero.AddComponent<Engine.Rendering.MeshRenderer>();
        lua["fx"] = hero.AddComponent<RendererEffect>();
        lua["attacher"] = hero.AddComponent<EffectAttacher>();
        lua["hero"] = hero;
        lua["buffs"] = new GameObject("buffs").AddComponent<BuffManager>();
        lua["audio"] = new GameObject("audio").AddComponent<Game.AudioManager>();
        // One script touches constructors, static calls, methods, nested types and enums, so a
        // missing binding fails the whole run. Enum values come back as numbers: Low as 0.0 and
        // RightHand as 3.0. The "c++" match also covers a word that ends in characters with a
        // special meaning in regular expressions.
        var results = lua.DoString("""
            local d = RendererEffectData.New()
            d.materialNames = {}
            d.animationClipName = ""
            RendererEffect.Register(d)
            RendererEffect.Unregister(d)
            fx:Play(d)
            fx:Revert()
            attacher:ChangeData("aura", 0)
            attacher:SetAllVisible(true)
            attacher:CleanData("")
            attacher.FixedLevel = EffectLevelFilter.LevelType.Low
            local h = AudioManager.AudioManagerHandle.New()
            h:StopEffect()
            local asset = BuffAsset.New()
            local p = BuffPlayer.New(hero, asset)
            p:Play("x")
            return h.IsStop, p:IsPlaying("x"), p:HasStage("x"), GameTools.IsWholeWordMatch("I like c++", "c++"),
              type(buffs.AddPlayer), type(audio.PlayEffectHandle3D), attacher.FixedLevel, BuffAnchorType.RightHand
            """);
        Assert.Equal([true, true, false, true, "function", "function", 0.0, 3.0], results);
    }
}
