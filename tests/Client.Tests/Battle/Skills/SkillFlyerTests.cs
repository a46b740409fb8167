/*
 * Tests flyers, the projectiles a skill launches, from launch to finish in a world of 0.1 s
 * frames. Template builds the flyer asset, Prepare wraps it in a feature, loads its effects and
 * returns an instance not yet triggered, and each test triggers it and steps. The first step after
 * a trigger launches and counts the flyer; the second begins it, which calls BeginFlyerPathDel and
 * starts its Begin effects. Static SkillManager delegates stand in for the game's scripts: they
 * supply anchors from the actors table and record hits and begun flyers, and Dispose clears them.
 */
using System.Numerics;
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Serialization;
using Game;
using Tavrin;
using Pools = Game.GameObjectPool;

namespace Client.Tests.Battle.Skills;

/// <summary>Flyer features: launch patterns, the flyer's life, its event effects, termination and release.</summary>
public sealed class SkillFlyerTests : IDisposable
{
    /// <summary>
    /// These ids must match the bundle names packed in the constructor, since the pools find the
    /// prefabs through them.
    /// </summary>
    private const int Trail = 1002, Boom = 1003;

    private readonly BundleRoad road;
    private readonly Pools pools;
    /// <summary>
    /// Actors 1, 5 and 8 each stand at x equal to their index, so a position tells which actor's
    /// anchor was used.
    /// </summary>
    private readonly Dictionary<int, Transform> actors = new();
    private readonly List<(int Hitter, int Behitter)> hits = new();
    /// <summary>
    /// Flyer clones in the order they began. The default path delegate fills this list, so a test
    /// that replaces that delegate gets no entries here.
    /// </summary>
    private readonly List<SkillFlyerAsset> begun = new();

    /// <summary>
    /// Builds the world, pools and actors first and installs the delegates last, because the anchor
    /// delegate looks actors up by index and throws for an index not in the table.
    /// </summary>
    public SkillFlyerTests()
    {
        AuthoredTypes.Allow(typeof(TimeEvent).Assembly);
        var pack = new PackInput { Version = "1" };
        // The trail has no time event, so it lasts until its flyer gives it back. The boom ends by
        // itself after 0.3 s and can outlive the flyer that caused it.
        pack.AddBundle("effect/1002.prefab").Add("effect/1002.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "trail", "components": [{"id": 2, "type": "Engine.Rendering.TrailRenderer"}]}]}
            """);
        pack.AddBundle("effect/1003.prefab").Add("effect/1003.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "boom", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "end", "time": 0.3}]}}]}]}
            """);
        road = new BundleRoad(pack, frameTime: 0.1f);
        road.InstallLocal();
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, 0);
        foreach (int idx in new[] { 1, 5, 8 })
        {
            var a = new GameObject("actor" + idx).Transform;
            a.Position = new Vector3(idx, 0, 0);
            actors[idx] = a;
        }
        // Anchors: EachRoot is the acting actor, BehiterEachRoot every target hit.
        SkillManager.GetAnchorPosDel = (param, type, list) =>
        {
            // Without a play parameter there is no actor to stand at, so the list stays empty.
            if (param is null) return false;
            if (type == (int)SkillPosAnchor.EachRoot) list.Add(actors[param.playerIdx]);
            if (type == (int)SkillPosAnchor.BehiterEachRoot) foreach (int b in param.behiterIdx) list.Add(actors[b]);
            // False means that the object is placed at the anchor and not parented to it.
            return false;
        };
        SkillManager.HitEventDel = (a, b) => hits.Add((a, b));
        // Sets no update function, so a flyer stays where it was launched unless the test moves
        // it.
        SkillManager.BeginFlyerPathDel = (path, _, _) => begun.Add(path.Tran!.GameObject.GetComponent<SkillFlyerAsset>()!);
    }

    /// <summary>
    /// These delegates are static; left set, they would carry this test's actors and lists into the
    /// next one.
    /// </summary>
    public void Dispose()
    {
        SkillManager.GetAnchorPosDel = null;
        SkillManager.HitEventDel = null;
        SkillManager.BeginFlyerPathDel = null;
        road.Dispose();
    }

    /// <summary>
    /// With the default arguments nothing ends the flyer, so it stays until the world goes. Each
    /// argument switches on one way to finish: after a hit, at the end of the path, or after a
    /// number of seconds.
    /// </summary>
    private static SkillFlyerAsset Template(bool hitFinish = false, bool pathEndFinish = false, float keepTime = 0f)
    {
        var root = GameObject.CreateTemplate("fireball");
        var nozzle = GameObject.CreateTemplate("nozzle").Transform;
        nozzle.SetParent(root.Transform, false);
        // One unit along Z separates the nozzle from the flyer's root, so a trail that followed
        // the root instead would be seen.
        nozzle.LocalPosition = new Vector3(0, 0, 1);
        var flyer = root.AddComponent<SkillFlyerAsset>();
        flyer.hitFinish = hitFinish;
        flyer.pathEndFinish = pathEndFinish;
        flyer.keepTime = keepTime;
        flyer.path = new SkillFlyerPath { pathTypeKey = "line", pathParams = ["2"] };
        // Tests rely on this order: the trail is entry 0, or 1 in Lua, and the boom is entry 1, or
        // 2 in Lua.
        flyer.effects =
        [
            new SkillFlyerEffectTrigger { eveType = SkillFlyerEvent.Begin, effectId = Trail, posType = SkillFlyerEffectTrigger.PosType.Child, parant = nozzle },
            new SkillFlyerEffectTrigger { eveType = SkillFlyerEvent.Hit, effectId = Boom, posType = SkillFlyerEffectTrigger.PosType.World, posAnchor = SkillPosAnchor.BehiterEachRoot },
        ];
        return flyer;
    }

    /// <summary>
    /// The flyer asset is given directly, so the feature is ready straight after OnInit. The
    /// effects still load over several frames, and waiting for them here lets later tests count
    /// frames without a load in between.
    /// </summary>
    private SkillFeatureFlyerInst Prepare(SkillFlyerAsset template, SkillFlyerLaunchType launch = SkillFlyerLaunchType.Normal, float delay = 0f, bool hasEnd = false)
    {
        // The offset of one unit up is why flyers start at y = 1 above the acting actor's anchor.
        var feature = new SkillFeatureFlyer
        {
            flyer = template,
            posAnchor = SkillPosAnchor.EachRoot,
            posAnchorOffset = new Vector3(0, 1, 0),
            launchType = launch,
            launchDelayTime = delay,
            hasEndTrigger = hasEnd,
            hasThrowTriggerPoints = true,
            throwTriggerPoints = [new SkillAssetTriggerPoint { key = "SkillFeatureFlyerTriggered" }],
        };
        feature.OnInit();
        Assert.True(feature.Inited);
        foreach (int id in new[] { Trail, Boom })
            road.StepUntil(() =>
            {
                // Get returns null until the prefab has loaded. The probe is released at once, so
                // the pool is ready and holds nothing in use when the test starts.
                var probe = pools.Get(ResManager.EffectIdToAssetId(id), null, false);
                if (probe is null) return false;
                pools.Release(probe);
                return true;
            });
        var inst = (SkillFeatureFlyerInst)SkillFeatureInst.Create(feature, 0)!;
        inst.Init();
        return inst;
    }

    /// <summary>
    /// Throws if the effect has no pool yet; Prepare has already made both.
    /// </summary>
    private bool Idle(GameObject effect, int id) => pools.FindPool(ResManager.EffectIdToAssetId(id))!.IsIdle(effect);

    /// <summary>
    /// Follows one flyer frame by frame: launch, begin, trail, hit, finish, return of both effects.
    /// The targets are 5 and 8 but just 8 is on the hit list, so hits are reported for both while
    /// the explosion appears at 8 alone.
    /// </summary>
    [Fact]
    public void AFlyerBeginsWithItsTrailOnTheCloneHitsEveryTargetAndFinishesOnTheNextStep()
    {
        var template = Template(hitFinish: true);
        var inst = Prepare(template);
        var param = new SkillPlayParam(1, [5, 8], [8], -1);
        inst.Trigger(null, param);
        // Triggering does not launch inside the call; the count moves on the next step.
        Assert.Equal(0, inst.TotalFlyerCount);
        road.Step();
        Assert.Equal(1, inst.TotalFlyerCount);
        Assert.False(inst.IsComplete());
        road.Step();
        var flyer = Assert.Single(begun);
        Assert.Same(ResidentObjectManager.Singleton()!.Transform, flyer.Transform.Parent);
        // Actor 1 at (1, 0, 0) plus the offset (0, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), flyer.Transform.Position);
        Assert.Same(param, flyer.skillParam);
        Assert.Equal("line", flyer.path.PathTypeKey);
        // Each clone needs its own path, since the update function and moving transform are set on
        // it per flyer.
        Assert.NotSame(template.path, flyer.path);

        // The trail follows the clone's own nozzle, not the template's.
        var nozzle = flyer.Transform.Find("nozzle")!;
        Assert.NotSame(template.Transform.Find("nozzle"), nozzle);
        var trail = pools.FindPool(ResManager.EffectIdToAssetId(Trail))!;
        var follower = UnityLikeFind<TransformByTarget>(t => t.IsActiveAndEnabled);
        flyer.Transform.Position = new Vector3(3, 2, 0);
        road.Step();
        // The new flyer position (3, 2, 0) plus the nozzle's (0, 0, 1).
        Assert.Equal(new Vector3(3, 2, 1), follower.Transform.Position);

        // An index of 0 stands for every target, whereas a target's own index, such as 8 in the
        // Lua tests, reports that one alone. The hits are recorded before the call returns.
        flyer.path.OnHitPoint(0);
        Assert.Equal([(1, 5), (1, 8)], hits);
        var boom = UnityLikeFind<TimeEvent>(t => t.IsActiveAndEnabled).GameObject;
        Assert.Equal(new Vector3(8, 0, 0), boom.Transform.Position);
        // hitFinish takes effect on the step after the hit, not within the callback, so a path
        // script can finish its own frame.
        road.Step();
        Assert.False(flyer);
        Assert.True(Idle(follower.GameObject, Trail));
        // Cleared on the way back: at most the point it stands on now.
        Assert.True(follower.GameObject.GetComponent<TrailRenderer>()!.PositionCount <= 1);
        Assert.True(inst.IsComplete());
        // The explosion lives on after its flyer; these frames carry it past its end at 0.3 s and
        // back to the pool.
        road.Step(4);
        Assert.True(Idle(boom, Boom));
        Assert.NotNull(trail);
    }

    /// <summary>
    /// Searches the active scene, inactive objects included, and returns the first match. It throws
    /// when there is none, and some tests use that exception to prove that nothing is active.
    /// </summary>
    private static T UnityLikeFind<T>(Func<T, bool> match) where T : Component
    {
        foreach (var root in Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<T>(true))
                if (match(c)) return c;
        throw new Xunit.Sdk.XunitException("no " + typeof(T).Name);
    }

    /// <summary>
    /// For targets 5 and 8 with 8 hit, OneByOne sends both flyers from actor 1, while Chain sends
    /// the second from the previous target, 5. The hit list is cut down to each flyer's own target,
    /// so it is empty for 5, and the origin stays 1 even when 5 is acting.
    /// </summary>
    public static TheoryData<SkillFlyerLaunchType, (int Acting, int Target, int[] Hit, int Origin)[]> Patterns => new()
    {
        { SkillFlyerLaunchType.OneByOne, [(1, 5, [], 1), (1, 8, [8], 1)] },
        { SkillFlyerLaunchType.Chain, [(1, 5, [], 1), (5, 8, [8], 1)] },
    };

    /// <summary>
    /// The first flyer launches on step 1 and the second is due 0.5 s later. After five steps there
    /// is still one; two more bring the second launch and its begin, so both are in the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void TargetByTargetLaunchesCarryOneTargetEachAndItsHitsADelayApart(SkillFlyerLaunchType type, (int Acting, int Target, int[] Hit, int Origin)[] expected)
    {
        var inst = Prepare(Template(), type, delay: 0.5f);
        // The skill id is set apart from the constructor, so it checks that the parameter built
        // for each target carries it over.
        var param = new SkillPlayParam(1, [5, 8], [8], -1) { SkillId = 42 };
        inst.Trigger(null, param);
        road.Step();
        Assert.Equal(1, inst.TotalFlyerCount);
        road.Step(4);
        Assert.Equal(1, inst.TotalFlyerCount);
        road.Step(2);
        Assert.Equal(2, inst.TotalFlyerCount);
        var got = begun.Select(f => (f.skillParam!.playerIdx, f.skillParam.targetIdxs.Single(), f.skillParam.behiterIdx, f.skillParam.originIdx)).ToArray();
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < got.Length; i++)
        {
            Assert.Equal((expected[i].Acting, expected[i].Target, expected[i].Origin), (got[i].Item1, got[i].Item2, got[i].Item4));
            Assert.Equal(expected[i].Hit, got[i].Item3);
            Assert.Equal(42, begun[i].skillParam!.SkillId);
            // Each flyer starts at its acting actor's anchor.
            Assert.Equal(actors[expected[i].Acting].Position + Vector3.UnitY, begun[i].Transform.Position);
        }
    }

    /// <summary>
    /// The flyer has no other way to finish, so keepTime alone ends it. The added Finish effect is
    /// delayed by 0.05 s and would be due once the flyer is gone, so no explosion may appear.
    /// </summary>
    [Fact]
    public void KeepTimeEndsAFlyerWhateverItsPathDoesAndADelayedFinishEffectNeverActs()
    {
        var template = Template(keepTime: 0.3f);
        template.effects = [.. template.effects!, new SkillFlyerEffectTrigger { eveType = SkillFlyerEvent.Finish, delay = 0.05f, effectId = Boom, posType = SkillFlyerEffectTrigger.PosType.World, posAnchor = SkillPosAnchor.BehiterEachRoot }];
        var inst = Prepare(template);
        inst.Trigger(null, new SkillPlayParam(1, [5], [5], -1));
        var times = new List<float>();
        // Replaced after the trigger but before the first step, which is early enough because the
        // path begins on the second step.
        SkillManager.BeginFlyerPathDel = (path, _, _) => path.UpdatePathDel = t => times.Add(t);
        road.Step(2);
        road.Step(3);
        // The path is updated at 0, 0.1 and 0.2 s; on the frame that reaches 0.3 the flyer
        // finishes without another update. Rounding removes the drift of adding up frame times.
        Assert.Equal([0f, 0.1f, 0.2f], times.Select(t => MathF.Round(t, 3)));
        Assert.True(inst.IsComplete());
        road.Step(3);
        Assert.Throws<Xunit.Sdk.XunitException>(() => UnityLikeFind<TimeEvent>(t => t.IsActiveAndEnabled));
    }

    /// <summary>
    /// The first flyer ends through its path and reports no hit. Terminating must then report both
    /// targets once, for the second flyer, and not again for the finished one.
    /// </summary>
    [Fact]
    public void TerminatingHitsWithEveryFlyerStillFlyingOnceAndFinishesThoseThatEndWithTheirPath()
    {
        var inst = Prepare(Template(pathEndFinish: true), hasEnd: true);
        // The empty hit list keeps explosions out of this test; hits are still reported because
        // they follow the targets.
        var param = new SkillPlayParam(1, [5, 8], [], -1);
        inst.Trigger(null, param);
        road.Step(2);
        var first = Assert.Single(begun);
        first.path.OnEnd();
        road.Step();
        Assert.False(first);
        // A script that still holds the finished flyer's path reports nothing through it.
        first.path.OnHitPoint(0);
        Assert.Empty(hits);

        // A second launch of the same instance, then the end: only the live flyer reports.
        inst.Trigger(null, param);
        road.Step(2);
        Assert.Equal(2, begun.Count);
        // The hits come at once, but the flyer is removed on the next step, so the instance is not
        // complete in between.
        inst.Terminate();
        Assert.Equal([(1, 5), (1, 8)], hits);
        Assert.False(inst.IsComplete());
        road.Step();
        Assert.False(begun[1]);
        Assert.True(inst.IsComplete());
    }

    /// <summary>
    /// hasEnd is set so that a Terminate on an unreleased instance would report hits. After the
    /// release it must report none, and the launch still waiting for target 8 must be dropped.
    /// </summary>
    [Fact]
    public void AReleasedInstanceLaunchesNoMoreAndALateTerminateDoesNothing()
    {
        var inst = Prepare(Template(), SkillFlyerLaunchType.OneByOne, delay: 0.5f, hasEnd: true);
        inst.Trigger(null, new SkillPlayParam(1, [5, 8], [5, 8], -1));
        road.Step();
        Assert.Equal(1, inst.TotalFlyerCount);
        inst.Release();
        Assert.Null(inst.flyers);
        // One second, well past the 0.5 s launch delay.
        road.Step(10);
        Assert.Equal(1, inst.TotalFlyerCount);
        inst.Terminate();
        Assert.Empty(hits);
        // The flyer itself outlives the play.
        Assert.True(Assert.Single(begun));

        // A trigger that comes after the release never launches either.
        var late = Prepare(Template(), SkillFlyerLaunchType.Normal);
        late.Release();
        late.Trigger(null, new SkillPlayParam(1, [5], [], -1));
        road.Step(2);
        Assert.Equal(0, late.TotalFlyerCount);
    }

    /// <summary>
    /// The hidden flyer is still launched and counted, but it never calls the path delegate and
    /// starts no trail. keepTime must end it all the same, or the instance would never complete.
    /// </summary>
    [Fact]
    public void AFlyerHiddenFromTheHierarchyNeverBegins()
    {
        var template = Template(keepTime: 0.2f);
        template.GameObject.HideFlags = HideFlags.HideAndDontSave;
        var inst = Prepare(template);
        inst.Trigger(null, new SkillPlayParam(1, [5], [5], -1));
        road.Step(2);
        Assert.Equal(1, inst.TotalFlyerCount);
        Assert.Empty(begun);
        Assert.Throws<Xunit.Sdk.XunitException>(() => UnityLikeFind<TransformByTarget>(t => t.IsActiveAndEnabled));
        road.Step(3);
        Assert.True(inst.IsComplete());
    }

    /// <summary>
    /// A Lua function moves the flyer through its path: x is time × 2, from the path parameter "2",
    /// and y is the speed scale. From 0.2 s on it reports a hit on 8, which finishes the flyer.
    /// </summary>
    [Fact]
    public void ScriptsSteerThePathThroughItsBoundMembers()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(Game.ClientAssembly.Assembly);
        lua.Start();
        // Stop is called after the update function is set, and the updates still run: the hit and
        // the final position both come from later frames.
        var install = (LuaFunction)lua.DoString(@"
            return function(path, inst)
                local key, n = path.PathTypeKey, tonumber(path.PathParams[1])
                local tran = path.Tran
                path.UpdatePathDel = function(t)
                    tran.Position = Vector3.New(t * n, path.SpeedScale, 0)
                    if t >= 0.2 then path:OnHitPoint(8) end
                end
                LAST = key .. ':' .. inst.TotalFlyerCount
                path:Stop()
            end")[0]!;
        Transform? flown = null;
        Vector3 hitPosition() => flown!.Position;
        // Keeps the flyer's transform for the position check, because this delegate replaces the
        // one that fills the begun list.
        SkillManager.BeginFlyerPathDel = (path, _, inst) =>
        {
            flown = path.Tran;
            install.Call(path, inst);
        };
        var inst = Prepare(Template(hitFinish: true));
        inst.Trigger(null, new SkillPlayParam(1, [5, 8], [8], -1));
        // Launch, then updates at 0, 0.1 and 0.2 s. The last gives x = 0.2 × 2 = 0.4 and sends the
        // hit, and the position is read before the next step removes the flyer.
        road.Step(4);
        Assert.Equal("line:1", lua.DoString("return LAST")[0]);
        Assert.Equal([(1, 8)], hits);
        Assert.Equal(new Vector3(0.4f, 1f, 0f), hitPosition(), new TestKit.VectorNear());
        road.Step();
        Assert.True(inst.IsComplete());
    }

    /// <summary>
    /// Breaks the hit, anchor and path scripts in turn. Each failure may cost its own call, but
    /// never the other targets, the other flyers or the instance's completion.
    /// </summary>
    [Fact]
    public void AFailingHitOrAnchorScriptSkipsOnlyThatCallAndTheOtherFlyersAndTargetsGoOn()
    {
        var inst = Prepare(Template(pathEndFinish: true), hasEnd: true);
        var param = new SkillPlayParam(1, [5, 8], [8], -1);
        inst.Trigger(null, param);
        inst.Trigger(null, param);
        road.Step(2);
        Assert.Equal(2, begun.Count);
        bool failed = false;
        SkillManager.HitEventDel = (a, b) =>
        {
            // Throws on the first call alone. Two flyers with two targets make four calls, so the
            // first flyer's hit on 5 is lost and the other three are recorded.
            if (!failed) { failed = true; throw new LuaException("hit script failed"); }
            hits.Add((a, b));
        };
        inst.Terminate();
        Assert.Equal([(1, 8), (1, 5), (1, 8)], hits);
        // The target that was hit got its explosion from both flyers.
        Assert.Equal(2, ActiveCount<TimeEvent>());
        road.Step();
        Assert.False(begun[0]);
        Assert.False(begun[1]);
        Assert.True(inst.IsComplete());

        // One target's anchor script failing launches nothing for it; the next target still flies.
        begun.Clear();
        var previous = SkillManager.GetAnchorPosDel!;
        // The list pattern matches a parameter whose sole target is 5, which is what a OneByOne
        // launch builds for that target. Other calls go to the delegate installed before.
        SkillManager.GetAnchorPosDel = (p, type, list) => p?.targetIdxs is [5] ? throw new LuaException("anchor script failed") : previous(p, type, list);
        var each = Prepare(Template(), SkillFlyerLaunchType.OneByOne, delay: 0.2f);
        each.Trigger(null, param);
        road.Step(5);
        // The launch whose anchor script failed is not counted.
        Assert.Equal(1, each.TotalFlyerCount);
        Assert.Equal([8], Assert.Single(begun).skillParam!.targetIdxs);

        // A failing path script leaves the flyer without a path, but its trail still comes and keepTime ends it.
        road.Step(10);
        // The flyer launched towards 8 has no way to finish and keeps its trail, so the new trail
        // is counted against this starting number.
        int trails = ActiveCount<TransformByTarget>();
        SkillManager.BeginFlyerPathDel = (_, _, _) => throw new LuaException("path script failed");
        var lost = Prepare(Template(keepTime: 0.3f));
        lost.Trigger(null, new SkillPlayParam(1, [8], [], -1));
        road.Step(2);
        Assert.Equal(trails + 1, ActiveCount<TransformByTarget>());
        road.Step(4);
        Assert.True(lost.IsComplete());
    }

    /// <summary>
    /// Each round launches a flyer and steps three frames, long enough for keepTime to end it. The
    /// total keeps growing to 20, but finished flyers must leave the list, or an instance triggered
    /// again and again would grow without limit.
    /// </summary>
    [Fact]
    public void AnInstanceActingOverAndOverKeepsOnlyItsLiveFlyersAndLaunches()
    {
        foreach (var type in new[] { SkillFlyerLaunchType.Normal, SkillFlyerLaunchType.OneByOne })
        {
            var inst = Prepare(Template(keepTime: 0.1f), type);
            for (int i = 0; i < 20; i++)
            {
                inst.Trigger(null, new SkillPlayParam(1, [5], [5], -1));
                road.Step(3);
            }
            Assert.Equal(20, inst.TotalFlyerCount);
            Assert.True(inst.flyers!.Count <= 1, $"{type}: {inst.flyers.Count} flyers kept");
            Assert.True(inst.IsComplete());
        }
    }

    /// <summary>
    /// Three flyers begin on the same step, and the second gets an update function that throws. The
    /// others must still be updated, and all three must end through keepTime.
    /// </summary>
    [Fact]
    public void AFlyerWhoseLuaPathFailsKeepsItsLifeAndTheOthersStillFly()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(Game.ClientAssembly.Assembly);
        lua.Start();
        var install = (LuaFunction)lua.DoString(@"
            CALLS, N = 0, 0
            return function(path)
                N = N + 1
                local bad = N == 2
                path.UpdatePathDel = function(t)
                    if bad then error('path failed') end
                    CALLS = CALLS + 1
                end
            end")[0]!;
        SkillManager.BeginFlyerPathDel = (path, _, _) => install.Call(path);
        var inst = Prepare(Template(keepTime: 0.5f));
        for (int i = 0; i < 3; i++) inst.Trigger(null, new SkillPlayParam(1, [5], [], -1));
        // The paths begin on step 2, so steps 2, 3 and 4 update each of the two good flyers: 2 × 3
        // = 6 calls.
        road.Step(4);
        // The two good flyers were stepped every frame after their first; the failing one did not stop them.
        Assert.Equal(6.0, (double)lua.DoString("return CALLS")[0]!);
        road.Step(4);
        Assert.True(inst.IsComplete());
    }

    /// <summary>
    /// Pooled effects stay in the scene, so the walk includes inactive objects and counts just the
    /// components that are active and enabled.
    /// </summary>
    private static int ActiveCount<T>() where T : Behaviour =>
        Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects().Sum(r => r.GetComponentsInChildren<T>(true).Count(c => c.IsActiveAndEnabled));

    /// <summary>
    /// Numbers are doubles because that is how Lua values come back, and a boxed int or enum would
    /// not equal a boxed double. Where the value is an object or a function, the script stores the
    /// result of a check and true is expected.
    /// </summary>
    private static readonly (string Member, object Expected)[] NamedMembers =
    [
        ("Flyer", true), ("PosAnchor", (double)SkillPosAnchor.EachRoot), ("PosAnchorOffset", 1.0),
        ("LaunchType", true), ("LaunchDelayTime", 0.5), ("Normal", 0.0), ("OneByOne", 1.0), ("Chain", 2.0),
        ("Begin", 0.0), ("HitPoint", 1.0), ("Hit", 2.0), ("Finish", 3.0), ("EventType", (double)SkillFlyerEvent.Begin),
        ("Delay", 0.25), ("PathTypeKey", "line"), ("SpeedScale", 3.0), ("PathParams", "2"), ("Tran", true),
        ("UpdatePathDel", true), ("TotalFlyerCount", 1.0), ("NewPath", true), ("Stop", true),
        ("pathEndFinish", true), ("hitFinish", false), ("dontHit", false), ("keepTime", 0.0), ("effects", 2.0),
        ("path", "line"), ("effectId", (double)Boom), ("posType", true), ("parant", "nozzle"), ("posAnchor", (double)SkillPosAnchor.BehiterEachRoot),
    ];

    /// <summary>
    /// The Lua chunk reads each member by name into the table R, partly at once and partly when the
    /// flyer begins, and the result is compared with NamedMembers. A member that scripts cannot
    /// reach shows up as nil or as a script error.
    /// </summary>
    [Fact]
    public void ScriptsReachEveryNamedFlyerMember()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(Game.ClientAssembly.Assembly);
        lua.Start();
        var template = Template(pathEndFinish: true);
        // This speed and the delay below are set away from the values Template leaves, so reading
        // a default cannot pass.
        template.path.speedScale = 3f;
        template.effects![0].delay = 0.25f;
        var inst = Prepare(template, SkillFlyerLaunchType.Chain, delay: 0.5f, hasEnd: true);
        // Also makes a path that belongs to no flyer and calls its hit, end and stop methods,
        // which must not throw. It then installs BeginFlyerPathDel from Lua, so the C# recorder
        // sees no flyers in this test.
        var chunk = (LuaFunction)lua.DoString(@"
            R, STEPS = {}, 0
            return function(feature, trigger)
                R.Flyer = feature.Flyer ~= nil
                R.PosAnchor, R.PosAnchorOffset = feature.PosAnchor, feature.PosAnchorOffset.y
                R.LaunchType = feature.LaunchType == SkillFlyerLaunchType.Chain
                R.LaunchDelayTime = feature.LaunchDelayTime
                R.Normal, R.OneByOne, R.Chain = SkillFlyerLaunchType.Normal, SkillFlyerLaunchType.OneByOne, SkillFlyerLaunchType.Chain
                R.Begin, R.HitPoint, R.Hit, R.Finish = SkillFlyerEvent.Begin, SkillFlyerEvent.HitPoint, SkillFlyerEvent.Hit, SkillFlyerEvent.Finish
                R.EventType, R.Delay = trigger.EventType, trigger.Delay
                local fa = feature.Flyer
                R.pathEndFinish, R.hitFinish, R.dontHit, R.keepTime = fa.pathEndFinish, fa.hitFinish, fa.dontHit, fa.keepTime
                R.effects, R.path = #fa.effects, fa.path.PathTypeKey
                local boom = fa.effects[2]
                R.effectId, R.posAnchor = boom.effectId, boom.posAnchor
                R.posType = boom.posType == SkillFlyerEffectTrigger.PosType.World and fa.effects[1].posType == SkillFlyerEffectTrigger.PosType.Child
                R.parant = fa.effects[1].parant.Name
                local own = SkillFlyerPath.New()
                own:OnHitPoint(1) own:OnEnd() own:Stop()
                R.NewPath = own.UpdatePathDel == nil
                SkillManager.BeginFlyerPathDel = function(path, param, inst)
                    R.PathTypeKey, R.SpeedScale, R.PathParams, R.Tran = path.PathTypeKey, path.SpeedScale, path.PathParams[1], path.Tran ~= nil
                    local f = function(t)
                        STEPS = STEPS + 1
                        if STEPS == 2 then path:OnHitPoint(8) end
                        if STEPS == 3 then path:OnEnd() end
                    end
                    path.UpdatePathDel = f
                    R.UpdatePathDel = path.UpdatePathDel == f
                    R.TotalFlyerCount = inst.TotalFlyerCount
                    path:Stop()
                    R.Stop = true
                    INST = inst
                end
            end", "reach")[0]!;
        // Has to run before the flyer begins on the second step, since it installs the path
        // delegate.
        chunk.Call(inst.data, template.effects[0]);
        inst.Trigger(null, new SkillPlayParam(1, [5, 8], [8], -1));
        road.Step(2);
        // A hit point and a path end sent from the path function act on the flyer.
        road.Step(3);
        // The second update reports 8 and the third ends the path. The Chain flyer for target 8 is
        // not due within these five frames, so the pair comes from the first flyer, although its
        // own target is 5.
        Assert.Equal([(1, 8)], hits);
        // The count is writable and the instance ends from the scripts.
        lua.DoString("INST.TotalFlyerCount = 7; INST:Terminate()");
        Assert.Equal(7, inst.TotalFlyerCount);
        Assert.True(inst.terminated);
        var results = (LuaTable)lua.DoString("return R")[0]!;
        // Gathers each mismatch with the value found, so a failure lists the wrong members
        // together instead of stopping at the first.
        var wrong = NamedMembers.Where(m => !Equals(m.Expected, results[m.Member])).Select(m => $"{m.Member}={results[m.Member] ?? "nil"}").ToArray();
        Assert.Empty(wrong);
    }
}
