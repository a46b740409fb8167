/*
 * Exercises SkillAssetPlayer and SkillManager against a world that advances only when a test steps
 * it, 0.1 seconds a frame. The constructor packs one skill asset, installs it locally, creates the
 * manager and points two static SkillManager delegates at the lists hits and completed. Player
 * tests build assets in code, call Play, step the road and read those lists or the player's state.
 * Manager tests follow reference counts through loading, failure and unloading, and the last ones
 * cover the anchor delegate and the Lua side. The delegates are static, so Dispose resets them
 * before the road goes away.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Engine.Serialization;
using Game;
using Tavrin;

namespace Client.Tests.Battle.Skills;

/// <summary>The skill player's plays, points and completion, and the manager's registry and script bridge.</summary>
public sealed class SkillPlayerTests : IDisposable
{
    /// <summary>
    /// The trigger point has no key of its own. The loading test expects Key to be "Anim_hit_",
    /// made from the type and param1, and that is the name the hit event waits for.
    /// </summary>
    private const string SlashAsset = """
        {"formatVersion": 1, "type": "Game.SkillAsset", "fields": {
          "time": 0.5,
          "triggerPoints": [{"type": "Anim", "param1": "hit", "param2": ""}],
          "hitEvents": [{"animTriggerData": {"eventName": "Anim_hit_", "delayTime": 0}, "triggerMode": "AllTarget"}]}}
        """;

    private readonly BundleRoad road;
    private readonly SkillManager manager;
    /// <summary>
    /// Pairs as handed to HitEventDel: the playing index first, then the index that was hit.
    /// </summary>
    private readonly List<(int, int)> hits = new();
    /// <summary>
    /// A player is added once per reported completion, so the count tells a second report from the
    /// first.
    /// </summary>
    private readonly List<SkillAssetPlayer> completed = new();

    public SkillPlayerTests()
    {
        // Comes before any load, because the packed JSON names Game.SkillAsset and that type lives
        // in the allowed assembly.
        AuthoredTypes.Allow(typeof(SkillAsset).Assembly);
        var pack = new PackInput { Version = "1" };
        // Registering "Slash" is expected to find this entry, so the id leads to a lower-case path
        // under actor/skill with the .asset ending.
        pack.AddBundle("actor/skill/slash.asset").Add("actor/skill/slash.asset", SlashAsset);
        road = new BundleRoad(pack, frameTime: 0.1f);
        road.InstallLocal();
        manager = new GameObject("skills").AddComponent<SkillManager>();
        SkillManager.HitEventDel = (a, b) => hits.Add((a, b));
        SkillManager.PlayCompleteDel = p => completed.Add(p);
    }

    /// <summary>
    /// Clears the delegates this class assigns, including GetAnchorPosDel, which only the anchor
    /// test sets; left in place they would carry over into other tests.
    /// </summary>
    public void Dispose()
    {
        SkillManager.HitEventDel = null;
        SkillManager.PlayCompleteDel = null;
        SkillManager.GetAnchorPosDel = null;
        road.Dispose();
    }

    /// <summary>
    /// Player 1 aims at 4 and 9, with 4 as the one being hit; the expected hit pairs are built from
    /// these numbers.
    /// </summary>
    private static SkillPlayParam Param(bool ignoreForce = false) => new(1, [4, 9], [4], -1) { IsIgnoreForceComplete = ignoreForce };

    /// <summary>A hit-event feature that starts at the point and stays incomplete until its end point.</summary>
    private static SkillFeatureHitEvent Held(string start, string end = "never") => new()
    {
        animTriggerData = new SkillAnimTriggerData { eventName = start },
        hasEndTrigger = true,
        endTriggerData = new SkillAnimTriggerData { eventName = end },
    };

    private static (GameObject Actor, SkillAssetPlayer Player) Actor(bool animator = true)
    {
        var actor = new GameObject("actor");
        // A speed of 1.5 differs from the 1 that a play without an animator falls back to.
        if (animator) actor.AddComponent<Animator>().Speed = 1.5f;
        return (actor, SkillAssetPlayer.GetOrCreate(actor));
    }

    [Fact]
    public void APlayWithoutFeaturesCompletesAtItsFirstCheckOrOnceItsTimeHasPassed()
    {
        var (_, player) = Actor();
        var asset = new SkillAsset();
        Assert.True(player.Play(asset, Param()));
        // A second Play during a running one is refused and leaves the first asset in place.
        Assert.False(player.Play(new SkillAsset(), Param()));
        Assert.Same(asset, player.playingAsset);
        road.Step();
        Assert.Equal([player], completed);
        Assert.False(player.IsPlaying);

        // Four frames reach 0.4 seconds, short of 0.45, so the list still holds just the first
        // completion; the fifth frame reaches 0.5 and completes the play.
        asset.time = 0.45f;
        // Captured inside the callback, since the player must already be idle when it reports; a
        // script may want to start the next play from there.
        bool idleWhenReported = false;
        SkillManager.PlayCompleteDel = p => { completed.Add(p); idleWhenReported = !p.IsPlaying; };
        player.Play(asset, Param());
        road.Step(4);
        Assert.Single(completed);
        road.Step();
        Assert.Equal(2, completed.Count);
        Assert.True(idleWhenReported);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AForcedCompletionEndsAPlayUnlessItIgnoresIt(bool ignore, bool ends)
    {
        var (_, player) = Actor();
        // The held hit event never gets its end point, so the play cannot finish by itself and
        // only the forced completion can end it.
        var asset = new SkillAsset
        {
            isForceComplete = true,
            forceCompleteTriggerData = new SkillAnimTriggerData { eventName = "begin", delayTime = 0 },
            hitEvents = [Held("begin")],
        };
        player.Play(asset, Param(ignore));
        // Even with a delay of 0, the forced completion does not take effect within the Play call.
        Assert.False(player.forceCompleted);
        road.Step(3);
        Assert.Equal(ends, !player.IsPlaying);
    }

    [Fact]
    public void AForcedCompletionWaitNeverCompletesALaterPlay()
    {
        var (_, player) = Actor();
        // The forced completion is due 0.5 seconds after "begin", but the play is stopped after
        // two frames, at 0.2 seconds.
        var first = new SkillAsset
        {
            isForceComplete = true,
            forceCompleteTriggerData = new SkillAnimTriggerData { eventName = "begin", delayTime = 0.5f },
            hitEvents = [Held("begin")],
        };
        player.Play(first, Param());
        road.Step(2);
        player.Stop();
        player.Play(new SkillAsset { hitEvents = [Held("begin")] }, Param());
        // Ten frames take the second play well past the moment the first one's wait would have
        // ended. If Stop left that wait running, it would end this play.
        road.Step(10);
        Assert.True(player.IsPlaying);
        // Also shows that Stop does not report a completion.
        Assert.Empty(completed);
    }

    [Fact]
    public void AnimatorEventsReachThePointsWhoseParameterMatches()
    {
        var (actor, player) = Actor();
        // Two points name a parameter and two leave param2 unset, which matches whatever parameter
        // arrives. Each hit event listens to one point's key, so the hits reveal which points
        // fired and in what order.
        var asset = new SkillAsset
        {
            triggerPoints =
            [
                new SkillAssetTriggerPoint { param1 = "hit", param2 = "left", key = "left" },
                new SkillAssetTriggerPoint { param1 = "hit", key = "any" },
                new SkillAssetTriggerPoint { param1 = "hit", param2 = "right", key = "right" },
                new SkillAssetTriggerPoint { param1 = "hit", key = "any2" },
            ],
            hitEvents =
            [
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "left" }, triggerMode = SkillFeatureHitEvent.Mode.Self },
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "any" }, triggerMode = SkillFeatureHitEvent.Mode.One },
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "right" }, triggerMode = SkillFeatureHitEvent.Mode.Self },
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "any2" }, triggerMode = SkillFeatureHitEvent.Mode.AllTarget },
            ],
        };
        player.Play(asset, Param());
        var dispatcher = actor.GetComponent<AnimatorEventDispatcher>()!;
        dispatcher.DispatchEvent("hit", "left", default);
        road.Step();
        // Self (1, 1); One at index 1 of two targets (1, 9); AllTarget (1, 4), (1, 9); "right" does not match.
        Assert.Equal([(1, 1), (1, 9), (1, 4), (1, 9)], hits);
        // The four points share the event name "hit", so one listener serves them all.
        Assert.Single(player.animListeners);
    }

    [Fact]
    public void AnActorWithoutAnAnimatorPlaysAtSpeedOneWithoutListeners()
    {
        var (actor, player) = Actor(animator: false);
        var param = Param();
        // Has both a trigger point and an animation, the two parts that would use an animator; the
        // play must still complete without logging an error.
        var asset = new SkillAsset { triggerPoints = [new SkillAssetTriggerPoint { param1 = "hit" }], anims = [new SkillFeatureAnim { animTriggerData = new() { eventName = "begin" }, animName = "attack" }] };
        Assert.True(player.Play(asset, param));
        Assert.Equal(1f, param.defaultAnimSpeed);
        Assert.Null(param.anim);
        // Play fills in the parameter object it was given, so the caller can read the player and
        // speed from it.
        Assert.Same(player, param.Player);
        Assert.Empty(player.animListeners);
        road.Step(2);
        Assert.Equal([player], completed);
        Assert.Empty(road.World.Errors);
    }

    [Fact]
    public void StoppingReleasesTheInstancesAndDestroyingRemovesTheListeners()
    {
        var (actor, player) = Actor();
        var asset = new SkillAsset { triggerPoints = [new SkillAssetTriggerPoint { param1 = "hit" }], hitEvents = [Held("begin")] };
        player.Play(asset, Param());
        // Taken before Stop, which empties the player's instances; the reference is needed to
        // check released afterwards.
        var inst = player.featureInstHash.Single();
        player.Stop();
        Assert.True(inst.released);
        Assert.Empty(player.featureInsts);
        // Listeners belong to the player's lifetime, not to a single play: Stop keeps them and
        // destroying the player removes them.
        Assert.Single(player.animListeners);
        // A point arriving after Stop must not start the stopped asset's features again.
        player.OnTriggerPoint("begin", null, null);
        Assert.False(player.IsPlaying);
        // Destroys only the component, so the actor and its dispatcher remain to be asked about
        // the listener.
        EngineObject.DestroyImmediate(player);
        Assert.False(actor.GetComponent<AnimatorEventDispatcher>()!.IsListening("hit"));
    }

    [Fact]
    public void ReferencesAreCountedAcrossALoad()
    {
        // The count goes to 2 and back to 0 while the load is still pending. The entry must
        // survive UnloadUnusedRef in that state, so the asset still arrives once the load
        // finishes.
        manager.Register("Slash");
        manager.Register("Slash");
        Assert.Null(manager.GetAsset("Slash"));
        manager.Unregister("Slash");
        manager.Unregister("Slash");
        manager.UnloadUnusedRef();
        Assert.True(manager.assets.ContainsKey("Slash"));
        road.StepUntil(() => manager.GetAsset("Slash") is not null);
        var asset = manager.GetAsset("Slash")!;
        Assert.Equal(0.5f, asset.Time);
        Assert.True(manager.CheckRegistered("Slash"));
        Assert.Equal("Anim_hit_", asset.triggerPoints![0].Key);
        Assert.Equal(SkillFeatureHitEvent.Mode.AllTarget, asset.hitEvents![0].TriggerMode);

        // Starting from 0, two registrations and one removal leave 1, so the asset stays; the next
        // removal reaches 0 and the unload drops it.
        manager.Register("Slash");
        manager.Register("Slash");
        manager.Unregister("Slash");
        manager.UnloadUnusedRef();
        Assert.Same(asset, manager.GetAsset("Slash"));
        manager.Unregister("Slash");
        manager.UnloadUnusedRef();
        Assert.False(manager.assets.ContainsKey("Slash"));
        // Removing an id that is no longer stored must pass without an exception.
        manager.Unregister("Slash");
    }

    [Fact]
    public void AFailedLoadUsesTheDefaultAssetOrStoresNothing()
    {
        // No default asset is set yet, so the failed load leaves an entry without an asset:
        // GetAsset gives null, CheckRegistered gives false, and the entry stays even after its
        // count drops and an unload runs.
        manager.Register("missing/none");
        road.Step(3);
        Assert.Null(manager.GetAsset("missing/none"));
        Assert.False(manager.CheckRegistered("missing/none"));
        manager.Unregister("missing/none");
        manager.UnloadUnusedRef();
        Assert.True(manager.assets.ContainsKey("missing/none"));
        Assert.Contains(road.World.Errors, e => e.StartsWith("SkillManager::Register Asset Load ERROR:"));

        // Sits inside the default asset, so disposing that asset shows up as a count.
        var sound = new DisposeCountingSound();
        var fallback = new SkillAsset { audioPlays = [sound] };
        manager.defaultAsset = fallback;
        manager.Register("missing/other");
        manager.Register("missing/third");
        road.Step(3);
        Assert.Same(fallback, manager.GetAsset("missing/other"));
        Assert.True(manager.CheckRegistered("missing/other"));

        // Both failed ids hand out the one default asset: it is disposed with the last of them only.
        manager.Unregister("missing/other");
        manager.UnloadUnusedRef();
        Assert.False(manager.assets.ContainsKey("missing/other"));
        Assert.Same(fallback, manager.GetAsset("missing/third"));
        Assert.Equal(0, sound.disposed);
        manager.Unregister("missing/third");
        manager.UnloadUnusedRef();
        Assert.Equal(1, sound.disposed);
    }

    /// <summary>
    /// Counts calls instead of setting a flag, so a double disposal of the shared default asset
    /// would show as 2.
    /// </summary>
    private sealed class DisposeCountingSound : SkillFeatureAudioPlay
    {
        public int disposed;

        public override void OnDispose()
        {
            disposed++;
            base.OnDispose();
        }
    }

    [Fact]
    public void AnchorsComeFromTheScriptsDelegate()
    {
        // Without a delegate the result is null and attach is false; with one that adds nothing,
        // the result is an empty list and attach is what the delegate returned.
        Assert.Null(SkillManager.GetAnchorPos(Param(), 0, out bool attach));
        Assert.False(attach);
        SkillManager.GetAnchorPosDel = (_, _, _) => true;
        Assert.Empty(SkillManager.GetAnchorPos(Param(), 0, out attach)!);
        Assert.True(attach);
        var a = new GameObject("a").Transform;
        // The same transform twice must come back twice, so duplicates are kept. Kind 2 is not 3,
        // so the delegate returns false and attach follows.
        SkillManager.GetAnchorPosDel = (p, kind, list) => { list.Add(a); list.Add(a); return kind == 3; };
        Assert.Equal([a, a], SkillManager.GetAnchorPos(Param(), 2, out attach)!);
        Assert.False(attach);
    }

    [Fact]
    public void TheScriptTableIsFetchedOnceWithItsInitAndLookedUpAgainWhileMissing()
    {
        var lua = new GameObject("lua").AddComponent<LuaManager>();
        lua.lua!.DoString("inits = 0");
        // Reading while the table is missing must not store the miss, or the table defined next
        // would never be found.
        Assert.Null(SkillManager.BattleLuaFunction);
        // Init adds 1 plus its argument count, so a total of 1 proves a single call without
        // arguments; a second call or one argument would give 2.
        lua.lua.DoString("BattleLuaFunction = { Init = function(...) inits = inits + 1 + select('#', ...) end }");
        var table = SkillManager.BattleLuaFunction;
        Assert.NotNull(table);
        Assert.Same(table, SkillManager.BattleLuaFunction);
        Assert.Equal(1.0, lua.lua.DoString("return inits")[0]);
        // With the Lua object destroyed the property must return null instead of the table it
        // fetched earlier.
        EngineObject.DestroyImmediate(lua.GameObject);
        Assert.Null(SkillManager.BattleLuaFunction);
    }

    [Fact]
    public void ScriptsReachTheNamedMembersOnly()
    {
        var lua = new GameObject("lua").AddComponent<LuaManager>();
        // The has helper yields false both when reading a member raises an error and when it gives
        // nil. The joined string answers in order: two reachable manager members, two hidden ones,
        // then the instance, the asset, the play parameters and the enumeration values.
        var probe = (LuaFunction)lua.lua!.DoString("""
            return function(inst, asset)
              local function has(o, k) local ok, v = pcall(function() return o[k] end) return ok and v ~= nil end
              local p = SkillPlayParam.New(3, { 1, 2 }, {}, -1)
              p.SkillId = 7
              p.IsIgnoreForceComplete = true
              return table.concat({
                tostring(has(SkillManager, 'TriggerSkillEvent')), tostring(has(SkillManager, 'WarmUpLuaFuncs')),
                tostring(has(SkillManager, 'GetAnchorPos')), tostring(has(SkillManager, 'OnHitEventTrigger')),
                tostring(has(inst, 'ThrowTrigger')), tostring(has(inst, 'Index')), tostring(has(inst, 'Trigger')),
                tostring(has(inst, 'data')), tostring(has(asset, 'IsErrorIgnore')), tostring(has(asset, 'anims')),
                p.PlayerIdx, p.OriginIdx, #p.TargetIdxs, p.SkillId, tostring(p.IsIgnoreForceComplete),
                SkillPosAnchor.ZeroPoint, SkillFeatureHitEvent.Mode.Self, tostring(BattleDataLinker.New().data == '') }, ' ')
            end
            """)[0]!;
        var inst = SkillFeatureInst.Create(new SkillFeatureHitEvent(), 2);
        // The hidden names are real C# members, such as GetAnchorPos and anims used in the tests
        // above, so false means they are withheld from scripts. The first two numbers are both 3,
        // as an origin of -1 gives the player index.
        Assert.Equal("true true false false true true false false true false 3 3 2 7 true 13 3 true",
            probe.Invoke<SkillFeatureInst, SkillAsset, string>(inst!, new SkillAsset()));
    }
}
