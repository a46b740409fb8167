/*
 * Follows effects through loading, playing, time events, stopping and teardown, comparing the
 * handle UIEffectTool returns with the state of the pool behind it. The constructor sets up
 * bundles, resident manager, pools, Lua and a receiver, in that order. A test then makes a tool
 * with Tool, starts effects by Play or PlayByEffectId, and advances frames through road. Events
 * that reach Lua are noted in the global table heard, which Heard reads and empties.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Serialization;
using Game;
using Tavrin;
using Pools = Game.GameObjectPool;

namespace Client.Tests.UI;

/// <summary>
/// Effects played under UI nodes from the real pool over built bundles, their time events routed
/// to stopping or to Lua. Effect 1 fires "hit" at 0.3 s and "end" at 0.5 s; effect 2 fires "hit"
/// at 0.2 s only; effect 404 has no bundle.
/// </summary>
public sealed class UIEffectToolTests : IDisposable
{
    private readonly BundleRoad road;
    private readonly Pools pools;
    private readonly LuaManager lua;
    private readonly LuaMonoBehaviour receiver;
    private readonly Transform node;

    public UIEffectToolTests()
    {
        // Admits the assembly of TimeEvent, the type both prefabs name in their JSON, before any
        // bundle is loaded.
        AuthoredTypes.Allow(typeof(TimeEvent).Assembly);
        var pack = new PackInput { Version = "1" };
        pack.AddBundle("effect/1.prefab").Add("effect/1.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "glow", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "hit", "time": 0.3}, {"key": "end", "time": 0.5}]}}]}]}
            """);
        pack.AddBundle("effect/2.prefab").Add("effect/2.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "loop", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "hit", "time": 0.2}]}}]}]}
            """);
        // A step lasts 0.1 s, so event times translate into step counts: "hit" at 0.3 s is due
        // after about three steps and "end" at 0.5 s after about five. The tests step one or more
        // frames further, which keeps float rounding from deciding the result.
        road = new BundleRoad(pack, frameTime: 0.1f);
        road.InstallLocal();
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        pools.defaultPoolStrategy = new Pools.PoolStrategy(60, 5, 60);
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        lua.lua!.DoString("""
            heard = {}
            Screen = {}
            function Screen:OnFx(handle, time, key)
              if FailOn == key then error('screen broke on ' .. key) end
              heard[#heard + 1] = string.format('%s@%.1f#%d', key, time, handle.effId)
            end
            function CreateLuaMonoByTypeName(name, component) return Screen end
            """);
        var screen = new GameObject("screen");
        receiver = screen.AddComponent<LuaMonoBehaviour>();
        receiver.Configure("Screen", 0);
        node = new GameObject("node").Transform;
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// The ! claims that the pool exists, so call this only once the effect has been requested.
    /// </summary>
    private Pools.Pool Pool(int id) => pools.FindPool(ResManager.EffectIdToAssetId(id))!;

    /// <summary>
    /// Returns the entries in the order they arrived and starts a new list, so each call covers
    /// only what came since the previous one. Lua tables count from 1, hence Range(1, n).
    /// </summary>
    private string[] Heard()
    {
        var state = lua.lua!;
        int n = Convert.ToInt32(state.DoString("return #heard")[0]);
        var r = Enumerable.Range(1, n).Select(i => (string)state.DoString($"return heard[{i}]")[0]!).ToArray();
        state.DoString("heard = {}");
        return r;
    }

    /// <summary>
    /// Behaviour 0 stops the effect when the key fires; behaviour 1 calls the Lua function named on
    /// the tool.
    /// </summary>
    private static UIEffectTool.Event Ev(string key, int behaviour) => new() { key = key, behaviour = behaviour };

    /// <summary>
    /// Mode 0 loads on the first Play, mode 1 loads ahead without playing, and mode 2 loads ahead
    /// and plays by itself.
    /// </summary>
    private static UIEffectTool.EffectData Cfg(int id, int mode, params UIEffectTool.Event[] events) =>
        new() { effId = id, mode = mode, events = events };

    /// <summary>
    /// The object stays inactive while the fields are filled, because the tool reads its
    /// configuration when it wakes. Adding the component to an active object would wake it with no
    /// effects and no receiver.
    /// </summary>
    private UIEffectTool Tool(params UIEffectTool.EffectData[] cfg)
    {
        var go = new GameObject("tool");
        go.SetActive(false);
        var tool = go.AddComponent<UIEffectTool>();
        tool.effectCfg = cfg;
        tool.eventLuaBeh = receiver;
        tool.eventLuaFuncName = "OnFx";
        go.SetActive(true);
        return tool;
    }

    [Fact]
    public void AConfiguredEffectWaitsForItsLoadThenRoutesHitToLuaAndEndToStopping()
    {
        var tool = Tool(Cfg(1, 0, Ev("end", 0), Ev("hit", 1)));
        var h = tool.Play(1, node)!;
        Assert.Equal(UIEffectTool.PlayState.WaitLoad, h.state);
        Assert.Null(h.obj);
        Assert.Equal(0f, h.playedTime);

        road.StepUntil(() => h.state == UIEffectTool.PlayState.Playing);
        var obj = h.obj!;
        Assert.Same(node, obj.Transform.Parent);
        Assert.Equal(0f, h.playedTime, 3);
        road.Step(1);
        Assert.Equal(0.1f, h.playedTime, 3);

        // Four steps in all, 0.4 s: past "hit" but short of "end".
        road.Step(3);
        Assert.Equal(["hit@0.3#1"], Heard());
        Assert.NotNull(h.obj);
        // Now 0.6 s, so "end" has fired and its stop reaction has cleared the handle and returned
        // the object.
        road.Step(2);
        Assert.Null(h.obj);
        Assert.True(Pool(1).IsIdle(obj));
        Assert.Equal(UIEffectTool.PlayState.Playing, h.state); // a stopped handle keeps its last state
        Assert.Empty(tool.dataDic[1].playing!);

        // Loaded now: a play from Lua starts at once, and stopping it gives the object back.
        lua.lua!["tool"] = tool;
        lua.lua["node"] = node;
        // Keeps obj before the stop to tell two things apart: the pooled object lives on
        // (IsNull(obj) is false) while the handle lets go of it (IsNull(h.obj) is true). The 1.0
        // expected first is Playing, and an id without configuration gives nil.
        var r = lua.lua.DoString("""
            local h = tool:Play(1, node)
            local state, obj = h.state, h.obj
            tool:Stop(h)
            return state, IsNull(obj), IsNull(h.obj), tool:Play(99) == nil
            """);
        Assert.Equal([1.0, false, true, true], r.Select(v => v is bool b ? (object)b : Convert.ToDouble(v)).ToArray());
        // Long enough for both events of effect 1, so silence shows that the stop cancelled them.
        road.Step(6);
        Assert.Empty(Heard());
    }

    [Fact]
    public void PreloadedAndPlayAtOnceModesAndDisablingStopsOnlyEffectsWithAStopEvent()
    {
        // The two loads may finish frames apart: scaled time stands still meanwhile, so the effect
        // played at once is still on when both are there.
        Engine.Core.Time.TimeScale = 0f;
        var tool = Tool(Cfg(1, 2, Ev("end", 0)), Cfg(2, 1, Ev("hit", 1)));
        // TimeScale is static, so it is restored even when the wait fails; otherwise later tests
        // would run with time stopped.
        try { road.StepUntil(() => tool.dataDic[1].loadState == 2 && tool.dataDic[2].loadState == 2); }
        finally { Engine.Core.Time.TimeScale = 1f; }
        // Mode 2 made this handle without a Play call. With no parent configured, its object goes
        // under the resident manager.
        var auto = tool.dataDic[1].playing!.Single();
        Assert.Equal(UIEffectTool.PlayState.Playing, auto.state);
        Assert.Same(ResidentObjectManager.Singleton()!.Transform, auto.obj!.Transform.Parent);

        var looping = tool.Play(2, node)!;
        Assert.Equal(UIEffectTool.PlayState.Playing, looping.state);
        var loopObj = looping.obj!;
        // Effect 1 has a stop event and ends here. Effect 2 has only a Lua reaction, so it keeps
        // its object and stays visible.
        tool.Enabled = false;
        Assert.Null(auto.obj);
        Assert.Same(loopObj, looping.obj);
        Assert.True(loopObj.ActiveSelf);

        // Destroying gives everything back and drops the references the loads took.
        int refs = Pool(2).RefCount;
        EngineObject.Destroy(tool.GameObject);
        road.Step();
        Assert.Null(looping.obj);
        Assert.True(Pool(2).IsIdle(loopObj));
        Assert.Equal(refs - 1, Pool(2).RefCount);
    }

    [Fact]
    public void DeactivatingTheToolWithItsEffectsBelowItGivesThemBackToThePool()
    {
        var tool = Tool(Cfg(1, 1, Ev("end", 0)));
        var row = new GameObject("row").Transform;
        // The effect will sit below the tool itself, so deactivating the tool also deactivates the
        // effect's parents. The object must still leave that hierarchy and end up under the pool.
        row.SetParent(tool.Transform, false);
        road.StepUntil(() => tool.dataDic[1].loadState == 2);
        var h = tool.Play(1, row)!;
        var obj = h.obj!;
        Assert.Same(row, obj.Transform.Parent);
        tool.GameObject.SetActive(false);
        road.Step();
        Assert.Null(h.obj);
        Assert.True(Pool(1).IsIdle(obj));
        Assert.Same(pools.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(road.Logged, l => l.Contains("Exception"));

        // A destroyed parent counts as none: the configured parent (here none) is used.
        var gone = new GameObject("gone").Transform;
        // Destroyed at once, so Play receives a reference that is not null in C# although its
        // object is gone.
        EngineObject.DestroyImmediate(gone.GameObject);
        // Play returns null on an inactive tool, so it has to be active again first. The effect is
        // still loaded, which is why h2.obj can be read without waiting.
        tool.GameObject.SetActive(true);
        var h2 = tool.Play(1, gone)!;
        Assert.Same(ResidentObjectManager.Singleton()!.Transform, h2.obj!.Transform.Parent);
    }

    [Fact]
    public void PlayByEffectIdReportsEveryKeyWithNotifyAndAnEarlyStopSendsTheObjectStraightBack()
    {
        // No configuration is needed: PlayByEffectId takes the effect straight from its id, and
        // its third argument decides whether time events are passed to Lua.
        var tool = Tool();
        var early = tool.PlayByEffectId(1, node, true)!;
        var h = tool.PlayByEffectId(1, node, true)!;
        var quiet = tool.PlayByEffectId(1, node, false)!;
        tool.Stop(early);
        road.StepUntil(() => h.obj is not null);
        Assert.Null(early.obj);
        // Three plays were requested, but the one stopped before its load arrived has given its
        // reference back, leaving h and quiet.
        Assert.Equal(2, Pool(1).RefCount);
        Assert.NotSame(h.obj, quiet.obj);
        Assert.Equal(UIEffectTool.PlayState.WaitLoad, h.state); // kept: these handles never report Playing
        Assert.Equal(0f, h.playedTime);
        road.Step(8);
        // Sorting makes the check independent of arrival order. One entry per key also shows that
        // quiet, played without notify, reported nothing.
        Assert.Equal(["end@0.5#1", "hit@0.3#1"], Heard().Order().ToArray());
        Assert.NotNull(h.obj); // no reaction table: only Stop ends it
        int refs = Pool(1).RefCount;
        tool.Stop(h);
        // The second stop must do nothing: the count drops by one, not two.
        tool.Stop(h);
        Assert.Equal(refs - 1, Pool(1).RefCount);
        Assert.Null(tool.PlayByEffectId(1, null, true));
    }

    [Fact]
    public void AnObjectStoppedMidwayAndPlayedAgainWithoutNotifySendsNothingToLua()
    {
        var tool = Tool();
        var first = tool.PlayByEffectId(1, node, true)!;
        road.StepUntil(() => first.obj is not null);
        var obj = first.obj!;
        tool.Stop(first); // before its "hit" and "end"
        var quiet = tool.PlayByEffectId(1, node, false)!;
        road.StepUntil(() => quiet.obj is not null);
        // The pool hands the same object out again, so any listener left from the first play would
        // now report to Lua. Eight steps, 0.8 s, pass both event times.
        Assert.Same(obj, quiet.obj);
        road.Step(8);
        Assert.Empty(Heard());
        tool.Stop(quiet);
    }

    [Fact]
    public void ErrorsReturnNothingOrLeaveAFailedEffectWaiting()
    {
        var tool = Tool(Cfg(12, 0, Ev("end", 0)), Cfg(404, 1, Ev("end", 0)), Cfg(12, 1));
        Assert.Contains("UIEffectTool: effect id 12 is configured twice; the second is ignored", road.Logged);
        Assert.Equal(0, tool.dataDic[12].loadState); // the first entry stands: mode 0 has not loaded
        var waiting = tool.dataDic[404];
        // A failed load also ends in loadState 2. Play therefore still returns a handle, but one
        // that stays in WaitLoad with no object, and it is listed in playing like the others.
        road.StepUntil(() => waiting.loadState == 2);
        var late = tool.Play(404, node)!;
        Assert.Equal(UIEffectTool.PlayState.WaitLoad, late.state);
        Assert.Null(late.obj);
        Assert.Same(late, waiting.playing!.Single());
        Assert.Null(tool.Play(77, node));

        tool.GameObject.SetActive(false);
        Assert.Empty(waiting.playing!); // disabling stopped it: the effect has a stop event
        Assert.Null(tool.Play(12, node));
        Assert.Contains("UIEffectTool PlayError,Tool Unactive!key=12", road.Logged);
    }

    [Fact]
    public void AFailingLuaReactionDoesNotKeepTheOthersFromRunning()
    {
        lua.lua!.DoString("FailOn = 'hit'");
        // Effect 1 has two reactions to the same key, the failing Lua call first and the stop
        // second. Effect 2 adds a second failing call, so two errors are expected, one per effect.
        var tool = Tool(Cfg(1, 0, Ev("hit", 1), Ev("hit", 0)), Cfg(2, 0, Ev("hit", 1)));
        var h = tool.Play(1, node)!;
        var other = tool.Play(2, node)!;
        road.StepUntil(() => h.obj is not null && other.obj is not null);
        road.Step(4);
        Assert.Null(h.obj); // the stop after the failing call still ran
        Assert.Equal(2, road.Logged.Count(l => l.Contains("screen broke on hit")));
        lua.lua.DoString("FailOn = nil");
        // Nothing was recorded, because OnFx raises its error before it appends to heard.
        Assert.Empty(Heard());
    }
    [Fact]
    public void ScriptsReachThePlayerAndItsHandlesByName()
    {
        var tool = Tool(Cfg(1, 0, Ev("end", 0)));
        var state = lua.lua!;
        state["tool"] = tool;
        state["node"] = node;
        // Each check runs under pcall and adds its name to failed, so one broken member does not
        // hide the others and the assertion shows which ones failed. The effId check writes 5,
        // reads it back and restores 1 before the handle is used again.
        var r = state.DoString("""
            local failed = {}
            local function check(name, f, want)
              local ok, got = pcall(f)
              if not ok then failed[#failed + 1] = name .. ': ' .. tostring(got)
              elseif got ~= want then failed[#failed + 1] = name .. ': got ' .. tostring(got) end
            end
            local h, byId
            check('Play', function() h = tool:Play(1, node) return h ~= nil end, true)
            check('Play without parent', function() return tool:Play(1) ~= nil end, true)
            check('state', function() return h.state == UIEffectTool.PlayState.WaitLoad end, true)
            check('playedTime', function() return h.playedTime end, 0)
            check('obj', function() return IsNull(h.obj) end, true)
            check('effId', function() h.effId = 5 local v = h.effId h.effId = 1 return v end, 5)
            check('PlayByEffectId', function() byId = tool:PlayByEffectId(1, node, true) return byId ~= nil end, true)
            check('PlayByEffectId without notify', function() return tool:PlayByEffectId(1, node) ~= nil end, true)
            check('PlayByEffectId without parent', function() return tool:PlayByEffectId(1, nil, false) == nil end, true)
            check('Stop', function() tool:Stop(h) tool:Stop(byId) return true end, true)
            return failed
            """)[0];
        Assert.Empty(((Engine.Scripting.LuaTable)r!).Entries().Select(e => (string)e.Value!));
        // Play ran twice and only h was stopped, so one handle remains. Those from PlayByEffectId
        // are not listed under the configured effect.
        Assert.Single(tool.dataDic[1].playing!);
    }
}
