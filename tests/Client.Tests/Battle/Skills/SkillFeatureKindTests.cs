/*
 * Tests skill features by running one instance, or a whole asset through SkillAssetPlayer, in a
 * world that advances 0.1 s a frame, and checking what it did and when it reports completion. The
 * constructor packs three effect prefabs, creates the manager objects and points SkillManager's
 * static delegates at lists in the test; Dispose undoes that. A test usually passes a feature
 * through Begin, then Prepare if it has to load, then Triggered, and steps the world before
 * asserting, because a trigger acts on a later step and not inside the call.
 */
using System.Numerics;
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Serialization;
using Game;
using Tavrin;
using Front = Game.AudioManager;
using Pools = Game.GameObjectPool;

namespace Client.Tests.Battle.Skills;

/// <summary>The effect, animation, sound, hit event, script call and material imposter kinds: action and completion.</summary>
public sealed class SkillFeatureKindTests : IDisposable
{
    private readonly BundleRoad road;
    private readonly Pools pools;
    /// <summary>
    /// The anchor delegate reads this list when it is called, so a test may add or clear anchors
    /// after construction and the next action sees the change.
    /// </summary>
    private readonly List<Transform> anchors = new();
    /// <summary>
    /// Handed back by the anchor delegate. True makes the effect a child of its anchor; false
    /// leaves it free in the scene at the anchor's position.
    /// </summary>
    private bool attach;
    /// <summary>
    /// Pairs of acting index and struck index, in call order, so a test can check the order of hits
    /// as well as their number.
    /// </summary>
    private readonly List<(int, int)> hits = new();
    private readonly List<(Animator?, string?)> played = new();

    /// <summary>
    /// The delegates are set after the world and its managers exist, and each one closes over this
    /// test's own lists. Nothing has been triggered yet, so replacing a delegate later in a test is
    /// enough to change what an action meets.
    /// </summary>
    public SkillFeatureKindTests()
    {
        // The prefabs below name their component by a type string, so the assembly holding the
        // game's types is allowed before anything is loaded.
        AuthoredTypes.Allow(typeof(SkillAsset).Assembly);
        var pack = new PackInput { Version = "1" };
        // Effect 1001 carries the "end" key that a waiting instance needs, 0.3 s after it starts,
        // which is three frames here.
        pack.AddBundle("effect/1001.prefab").Add("effect/1001.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "spark", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "end", "time": 0.3}]}}]}]}
            """);
        // Effect 1002 has no time event, and 1003 has one whose single key is "hit". Neither can
        // ever announce an end.
        pack.AddBundle("effect/1002.prefab").Add("effect/1002.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "bare"}]}""");
        pack.AddBundle("effect/1003.prefab").Add("effect/1003.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "endless", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "hit", "time": 0.1}]}}]}]}
            """);
        road = new BundleRoad(pack, frameTime: 0.1f);
        road.InstallLocal();
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, 0);
        new GameObject("skills").AddComponent<SkillManager>();
        SkillManager.GetAnchorPosDel = (_, _, list) => { list.AddRange(anchors); return attach; };
        SkillManager.HitEventDel = (a, b) => hits.Add((a, b));
        SkillManager.PlayAnimDel = (a, n) => played.Add((a, n));
    }

    /// <summary>
    /// The delegates are static and would outlive this test, leaving later tests to write into its
    /// lists. GetGameObjectByIndexDel is set by Hero alone but is cleared here for every test.
    /// </summary>
    public void Dispose()
    {
        SkillManager.GetAnchorPosDel = null;
        SkillManager.HitEventDel = null;
        SkillManager.PlayAnimDel = null;
        SkillManager.GetGameObjectByIndexDel = null;
        road.Dispose();
    }

    /// <summary>
    /// Actor 1 with targets 4 and 9, of which just 4 is on the hit list. Each call builds a new
    /// object, so a test can change its copy freely.
    /// </summary>
    private static SkillPlayParam Param() => new(1, [4, 9], [4], -1);

    /// <summary>
    /// The quarter turn about Y makes a local offset differ from a world one: (0, 1, 1) on the
    /// anchor at x = 2 lands at (3, 1, 0), not (2, 1, 1). Code that ignored the anchor's rotation
    /// would fail the position checks.
    /// </summary>
    private Transform Anchor(float x)
    {
        var t = new GameObject("anchor" + x).Transform;
        t.Position = new Vector3(x, 0, 0);
        t.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        anchors.Add(t);
        return t;
    }

    /// <summary>
    /// Overwrites whatever trigger data the feature had and returns the same object, so it can wrap
    /// an initializer. Tests that need a delay set animTriggerData themselves instead.
    /// </summary>
    private static T Begin<T>(T feature) where T : SkillFeature
    {
        feature.animTriggerData = new SkillAnimTriggerData { eventName = "begin" };
        return feature;
    }

    /// <summary>
    /// Loading an effect can take several frames, so the world is stepped until the feature says it
    /// is ready. Kinds with nothing to load are triggered without this.
    /// </summary>
    private void Prepare(SkillFeature feature)
    {
        feature.OnInit();
        road.StepUntil(() => feature.inited);
    }

    /// <summary>
    /// Runs Create, Init and Trigger in the order an instance needs. The index becomes the
    /// instance's own index, which picks the target in mode One and reaches scripts as their last
    /// argument.
    /// </summary>
    private static SkillFeatureInst Triggered(SkillFeature feature, int index = 0, SkillPlayParam? param = null)
    {
        var inst = SkillFeatureInst.Create(feature, index)!;
        inst.Init();
        inst.Trigger(null, param ?? Param());
        return inst;
    }

    /// <summary>
    /// Runs once with effects parented to their anchors and once with effects free in the scene.
    /// Two anchors must give two effects, and both must be back in the pool after their end events.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEffectStandsAtEachAnchorAndTheFirstEndCompletesTheInstance(bool attached)
    {
        attach = attached;
        var a = Anchor(2);
        var b = Anchor(5);
        var feature = Begin(new SkillFeatureEffect { effectId = 1001, endEventComplete = true, posAnchorOffset = new Vector3(0, 1, 1) });
        Prepare(feature);
        var inst = Triggered(feature);
        road.Step();
        var spawned = pools.FindPool(ResManager.EffectIdToAssetId(1001))!;
        // Attached effects are found as the first child of each anchor. In the free case this
        // holds nulls until the scene search below replaces it.
        var effects = new[] { a, b }.Select(anchor => attached ? anchor.GetChild(0).GameObject : null).ToArray();
        if (attached)
        {
            Assert.Equal(new Vector3(0, 1, 1), effects[0]!.Transform.LocalPosition);
            // An identity local rotation means the effect takes over the anchor's quarter turn
            // instead of keeping a rotation of its own.
            Assert.Equal(Quaternion.Identity, effects[1]!.Transform.LocalRotation);
        }
        else
        {
            // Roots sorts by world X, so the first result belongs to the anchor at 2 (effect at x
            // = 3) and the second to the anchor at 5 (effect at x = 6).
            var found = SceneObjects.Roots("spark");
            Assert.Equal(2, found.Length);
            Assert.True(Vector3.Distance(a.TransformPoint(new Vector3(0, 1, 1)), found[0].Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(b.TransformPoint(new Vector3(0, 1, 1)), found[1].Transform.Position) < 1e-4f);
            effects = found;
        }
        Assert.True(inst.started);
        Assert.False(inst.IsComplete());
        // Three frames cover the 0.3 s up to the end event; the fourth keeps the check clear of
        // rounding in the summed frame time.
        road.Step(4);
        Assert.True(inst.IsComplete());
        Assert.All(effects, e => Assert.True(spawned.IsIdle(e!)));
        // Spawned effects do not add to this count: it stands at 1 with both returned and the
        // feature not yet disposed.
        Assert.Equal(1, pools.FindPool(ResManager.EffectIdToAssetId(1001))!.RefCount);
        feature.OnDispose();
    }

    /// <summary>
    /// With endEventComplete set, an instance waits for its effect's end event. Where no such event
    /// can come, it must complete by itself or the play would hang, and each block here sets up one
    /// way for that to happen.
    /// </summary>
    [Fact]
    public void AnEffectThatSpawnsNothingIsNotLeftWaitingForAnEnd()
    {
        Anchor(1);
        // The pool has no template to take from (no bundle holds this effect, so its load fails).
        var loading = Begin(new SkillFeatureEffect { effectId = 4040, endEventComplete = true });
        // OnInit is called without Prepare, so the trigger arrives before the load has settled.
        loading.OnInit();
        var inst = Triggered(loading);
        road.Step();
        Assert.Empty(SceneObjects.Roots("spark"));
        Assert.True(inst.IsComplete());

        // No anchors at all.
        anchors.Clear();
        Prepare(loading);
        inst = Triggered(loading);
        road.Step();
        Assert.True(inst.IsComplete());

        // An effect without a time event is reported and left in the scene.
        Anchor(1);
        var bare = Begin(new SkillFeatureEffect { effectId = 1002, endEventComplete = true });
        Prepare(bare);
        inst = Triggered(bare);
        road.Step();
        Assert.True(inst.IsComplete());
        // The message names the prefab's root object and says that it must carry a TimeEvent.
        Assert.Contains(road.World.Errors, e => e.Contains("战斗特效bare必须挂有TimeEvent"));

        // So is one whose time event has no "end": it would never end the instance.
        var endless = Begin(new SkillFeatureEffect { effectId = 1003, endEventComplete = true });
        Prepare(endless);
        inst = Triggered(endless);
        // Three frames run past the "hit" key at 0.1 s, so the time event has fired once without
        // giving an end.
        road.Step(3);
        Assert.True(inst.IsComplete());
        Assert.Contains(road.World.Errors, e => e.Contains("战斗特效endless必须挂有TimeEvent"));
    }

    /// <summary>
    /// The default speed of 2 differs from the usual 1, so a test can tell a speed scaled from the
    /// default, and one restored to it, from a speed that was never touched.
    /// </summary>
    private (Animator Animator, SkillPlayParam Param) Animated()
    {
        var actor = new GameObject("hero");
        var animator = actor.AddComponent<Animator>();
        var param = Param();
        param.anim = animator;
        param.defaultAnimSpeed = 2f;
        return (animator, param);
    }

    /// <summary>
    /// Without a cross fade the action's own frame completes it. With 0.2 s it takes that frame
    /// plus two more, hence 3. The test checks the frame before as well, so completing early fails
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1)]
    [InlineData(0.2f, true, 3)]
    public void AnAnimationIsDoneAtOnceOrAfterItsCrossFade(float crossFade, bool immediately, int framesToDone)
    {
        var (animator, param) = Animated();
        var feature = Begin(new SkillFeatureAnim { animName = "attack", animSpeedScale = 1.5f, crossFadeTime = crossFade, completeImmediately = immediately });
        var inst = Triggered(feature, param: param);
        road.Step(framesToDone - 1);
        Assert.False(inst.IsComplete());
        road.Step();
        Assert.True(inst.IsComplete());
        // The default 2 times the scale 1.5.
        Assert.Equal(3f, animator.Speed);
        // A cross fade does not go through PlayAnimDel, so the list stays empty in that case.
        Assert.Equal(crossFade > 0 ? [] : [(animator, "attack")], played);
        // Completion leaves the scaled speed in place; it is the release that puts back the
        // default of 2.
        inst.Release();
        Assert.Equal(2f, animator.Speed);
    }

    /// <summary>
    /// completeImmediately is not set, so the instance waits for an "end" event. One from the state
    /// "idle" must be ignored, and the one from "attack" completes the instance and removes its
    /// listener.
    /// </summary>
    [Fact]
    public void AnAnimationWaitsForTheEndEventOfItsOwnState()
    {
        var (animator, param) = Animated();
        var inst = Triggered(Begin(new SkillFeatureAnim { animName = "attack" }), param: param);
        road.Step();
        // The test never adds this dispatcher; it is on the animator's object once the action has
        // run.
        var dispatcher = animator.GetComponent<AnimatorEventDispatcher>()!;
        dispatcher.DispatchEvent("end", "idle", default);
        Assert.False(inst.IsComplete());
        dispatcher.DispatchEvent("end", "attack", default);
        Assert.True(inst.IsComplete());
        Assert.False(dispatcher.IsListening("end"));
    }

    /// <summary>
    /// Each trigger starts the action again, and a second listener that replaced the memory of the
    /// first would leave the first behind. Listening is checked before the release so that the
    /// final check cannot pass for want of any listener.
    /// </summary>
    [Fact]
    public void AnAnimationTriggeredTwiceLeavesNoEndListenerAfterRelease()
    {
        var (animator, param) = Animated();
        var inst = Triggered(Begin(new SkillFeatureAnim { animName = "attack" }), param: param);
        inst.Trigger(null, param);
        road.Step();
        var dispatcher = animator.GetComponent<AnimatorEventDispatcher>()!;
        Assert.True(dispatcher.IsListening("end"));
        inst.Release();
        Assert.False(dispatcher.IsListening("end"));
    }

    /// <summary>
    /// The release comes during the 0.3 s delay, and five frames then run past it. Had the action
    /// still run, the speed would be 2 × 3 = 6 and a dispatcher would exist.
    /// </summary>
    [Fact]
    public void AReleasedAnimationIgnoresItsLateTrigger()
    {
        var (animator, param) = Animated();
        animator.Speed = 2f;
        var feature = new SkillFeatureAnim { animTriggerData = new SkillAnimTriggerData { eventName = "begin", delayTime = 0.3f }, animName = "attack", animSpeedScale = 3f };
        var inst = Triggered(feature, param: param);
        inst.Release();
        road.Step(5);
        Assert.Empty(played);
        Assert.Equal(2f, animator.Speed);
        Assert.Null(animator.GetComponent<AnimatorEventDispatcher>());
    }

    [Fact]
    public void ASoundPlaysThroughTheFrontEndAndChainsNothing()
    {
        var front = new GameObject("audio").AddComponent<Front>();
        var asked = new List<string>();
        // The stub notes the path and never answers the load, so the instances have to complete
        // without a clip arriving.
        front.loadByPath = (path, _, _) => asked.Add(path);
        // The first sound asks for a trigger point that the Self hit event listens to, so a
        // chained trigger would show up as the hit 1>1. The second sound has no item and must
        // request nothing.
        var asset = new SkillAsset
        {
            audioPlays = [Begin(new SkillFeatureAudioPlay { audioItem = "audio/slash", hasThrowTriggerPoints = true, throwTriggerPoints = [new SkillAssetTriggerPoint { key = "SkillFeatureAudioPlayTriggered" }] }),
                Begin(new SkillFeatureAudioPlay())],
            hitEvents = [new SkillFeatureHitEvent { animTriggerData = new() { eventName = "SkillFeatureAudioPlayTriggered" }, triggerMode = SkillFeatureHitEvent.Mode.Self }],
        };
        var player = new GameObject("actor").AddComponent<SkillAssetPlayer>();
        player.Play(asset, Param());
        road.Step();
        Assert.Equal(["audio/slash"], asked);
        Assert.Empty(hits);
        // Instances are grouped by the event that triggers them, so "begin" holds the two sounds
        // and not the hit event.
        Assert.All(player.featureInsts["begin"], i => Assert.True(i.IsComplete()));
    }

    /// <summary>
    /// Mode One picks a single target by instance index: 0 gives 4, and 3, which is past the end of
    /// two targets, still gives 9. AllTarget reports in list order, Self reports the actor on
    /// itself, and None reports nothing.
    /// </summary>
    [Theory]
    [InlineData(SkillFeatureHitEvent.Mode.One, 3, "1>9")]
    [InlineData(SkillFeatureHitEvent.Mode.One, 0, "1>4")]
    [InlineData(SkillFeatureHitEvent.Mode.AllTarget, 0, "1>4 1>9")]
    [InlineData(SkillFeatureHitEvent.Mode.Self, 0, "1>1")]
    [InlineData(SkillFeatureHitEvent.Mode.None, 0, "")]
    public void HitEventsFollowTheirMode(SkillFeatureHitEvent.Mode mode, int index, string expected)
    {
        Triggered(Begin(new SkillFeatureHitEvent { triggerMode = mode }), index);
        // This second instance has an empty target list but a filled hit list. It must add no
        // pair, which shows that mode One chooses from the targets and copes with having none.
        Triggered(Begin(new SkillFeatureHitEvent { triggerMode = SkillFeatureHitEvent.Mode.One }), index, new SkillPlayParam(1, [], [4], -1));
        road.Step();
        Assert.Equal(expected, string.Join(" ", hits.Select(h => $"{h.Item1}>{h.Item2}")));
    }

    /// <summary>
    /// The script joins what it received into one string. "5 1 fire 2 true 2 2" reads as five
    /// arguments, player 1, the two parameters, a nil source, the instance's Index and the index
    /// passed last.
    /// </summary>
    [Fact]
    public void AScriptCallSeesItsArgumentsPositionally()
    {
        var lua = new GameObject("lua").AddComponent<LuaManager>();
        lua.lua!.DoString("""
            calls = {}
            BattleLuaFunction = {
              OnSlashHit = function(...)
                local param, params, source, inst, idx = ...
                calls[#calls + 1] = table.concat({ select('#', ...), param.PlayerIdx, params[1], params[2], tostring(source == nil), inst.Index, idx }, ' ')
                inst:ThrowTrigger('Triggered', nil)
              end,
              Broken = function() error('script fault') end,
            }
            """);
        var feature = Begin(new SkillFeatureLuaFunction { functionName = "OnSlashHit", functionParams = ["fire", "2"] });
        Triggered(feature, index: 2);
        // A function name absent from the Lua table is passed over without an error, as the empty
        // error list shows.
        Triggered(Begin(new SkillFeatureLuaFunction { functionName = "Missing" }));
        road.Step();
        Assert.Equal("5 1 fire 2 true 2 2", lua.lua.DoString("return table.concat(calls, ';')")[0]);
        Assert.Empty(road.World.Errors);

        // Released before its 0.2 s delay is over, so the number of calls stays at the one made
        // above.
        var released = Triggered(new SkillFeatureLuaFunction { animTriggerData = new() { eventName = "begin", delayTime = 0.2f }, functionName = "OnSlashHit" });
        released.Release();
        road.Step(4);
        Assert.Equal(1.0, lua.lua.DoString("return #calls")[0]);

        // Calls performTrigger directly, outside the world's step, so the script's exception
        // reaches the caller instead of the error log.
        var broken = (SkillFeatureLuaFunctionInst)SkillFeatureInst.Create(new SkillFeatureLuaFunction { functionName = "Broken" }, 0)!;
        broken.Init();
        Assert.Contains("script fault", Assert.Throws<LuaException>(() => broken.performTrigger(null, Param())).LuaMessage);
    }

    /// <summary>
    /// Each case makes one delegate throw inside a different kind of action. In all of them the
    /// error must be logged, the feature must still throw its trigger point so that the chained hit
    /// lands, and the player must stop.
    /// </summary>
    [Theory]
    [InlineData("hit")]
    [InlineData("effect")]
    [InlineData("material anchors")]
    [InlineData("animation")]
    public void AFailingScriptInAnActionLosesOnlyThatCallAndThePlayGoesOn(string failing)
    {
        var actor = new GameObject("actor");
        var animator = actor.AddComponent<Animator>();
        Anchor(2);
        SkillFeature feature;
        switch (failing)
        {
            case "hit":
                feature = new SkillFeatureHitEvent { triggerMode = SkillFeatureHitEvent.Mode.AllTarget };
                // Fails for target 4 alone, so the hit on 9 shows that the loop over targets goes
                // on.
                SkillManager.HitEventDel = (a, b) => { if (b == 4) throw new LuaException("hit script failed"); hits.Add((a, b)); };
                break;
            case "effect":
                feature = new SkillFeatureEffect { effectId = 1001, endEventComplete = true };
                // The effect is loaded first, so the anchor script is the one thing left to fail.
                Prepare(feature);
                SkillManager.GetAnchorPosDel = (_, _, _) => throw new LuaException("anchor script failed");
                break;
            case "material anchors":
                Hero(out _, out _);
                // customPos makes the action ask for anchors, which is where this case's script
                // throws.
                feature = new SkillFeatureMaterial { customPos = true };
                SkillManager.GetAnchorPosDel = (_, _, _) => throw new LuaException("anchor script failed");
                break;
            default:
                // No end event is sent in this test, so without completeImmediately the play would
                // not finish.
                feature = new SkillFeatureAnim { animName = "attack", completeImmediately = true };
                SkillManager.PlayAnimDel = (_, _) => throw new LuaException("animation script failed");
                break;
        }
        Begin(feature);
        feature.hasThrowTriggerPoints = true;
        // The key is built from the runtime type, for example "SkillFeatureAnimTriggered", and the
        // chained hit event listens for the same string.
        feature.throwTriggerPoints = [new SkillAssetTriggerPoint { key = feature.GetType().Name + "Triggered" }];
        var chained = new SkillFeatureHitEvent { animTriggerData = new() { eventName = feature.GetType().Name + "Triggered" }, triggerMode = SkillFeatureHitEvent.Mode.Self };
        var asset = new SkillAsset { hitEvents = [chained] };
        switch (feature)
        {
            // The hit case shares its array with the chained feature, so both are listed; the
            // other kinds keep the array set above.
            case SkillFeatureHitEvent h: asset.hitEvents = [h, chained]; break;
            case SkillFeatureEffect e: asset.effects = [e]; break;
            case SkillFeatureMaterial m: asset.materials = [m]; break;
            case SkillFeatureAnim a: asset.anims = [a]; break;
        }
        var player = SkillAssetPlayer.GetOrCreate(actor);
        Assert.True(player.Play(asset, Param()));
        road.Step(3);
        Assert.Contains(road.World.Errors, e => e.Contains("script failed"));
        // The other target still hears its hit, the chained feature still acts, and the play ends.
        Assert.Equal(failing == "hit" ? "1>9 1>1" : "1>1", string.Join(" ", hits.Select(h => $"{h.Item1}>{h.Item2}")));
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Builds an actor at x = 3 whose renderer sits on a child, and lets index 1, the player in
    /// Param, resolve to it. Copies can be found in the scene as "hero(Clone)". Dispose clears the
    /// delegate.
    /// </summary>
    private GameObject Hero(out MeshRenderer body, out Material skin)
    {
        var actor = new GameObject("hero");
        actor.Transform.Position = new Vector3(3, 0, 0);
        var model = new GameObject("model");
        model.Transform.SetParent(actor.Transform, false);
        body = model.AddComponent<MeshRenderer>();
        skin = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "skin" };
        body.SharedMaterial = skin;
        model.AddComponent<RendererEffect>();
        model.AddComponent<Vitrel.RendererMaterialPropertyBlock>();
        actor.AddComponent<Animator>();
        SkillManager.GetGameObjectByIndexDel = i => i == 1 ? actor : null;
        return actor;
    }

    /// <summary>
    /// Replace leaves the copy with the skill's material alone, while Add draws it after the
    /// original skin. In both cases the actor's own renderer must keep its single material.
    /// </summary>
    [Theory]
    [InlineData(SkillFeatureMaterial.ChangeType.Replace, "glow")]
    [InlineData(SkillFeatureMaterial.ChangeType.Add, "skin glow")]
    public void AMaterialImposterIsACopyOnSiteDrawnWithTheSkillMaterial(SkillFeatureMaterial.ChangeType change, string drawn)
    {
        var actor = Hero(out var body, out _);
        var glow = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "glow" };
        var inst = (SkillFeatureMaterialInst)Triggered(Begin(new SkillFeatureMaterial { material = glow, changeType = change }));
        road.Step(2);
        var imposter = inst.Imposter!;
        Assert.NotNull(imposter);
        Assert.Null(imposter.Transform.Parent);
        Assert.Equal(actor.Transform.Position, imposter.Transform.Position);
        Assert.False(imposter.GetComponent<Animator>()!.Enabled);
        var copy = imposter.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        // Instanced materials carry a name suffix, which is stripped so that the comparison does
        // not depend on whether a material was instanced.
        Assert.Equal(drawn, string.Join(" ", copy.SharedMaterials.Select(m => m!.Name.Replace(" (Instance)", ""))));
        Assert.Equal("skin", body.SharedMaterials.Single()!.Name.Replace(" (Instance)", ""));
        // The copy's components took their defaults from the copy's renderer, not the actor's.
        var stack = copy.GetComponent<RendererMaterial>()!;
        Assert.Same(copy, stack.rendererCom);
        Assert.Same(copy, copy.GetComponent<RendererEffect>()!.rendererCom);
        Assert.True(inst.IsComplete());

        // Destruction shows after the next step. Visiting blocks afterwards must find none instead
        // of touching the dead copy.
        inst.Terminate();
        road.Step();
        Assert.False(imposter);
        int visited = 0;
        inst.ForeachBlock(_ => visited++);
        Assert.Equal(0, visited);
    }

    /// <summary>
    /// The collector pushes its values to the renderer on a later step. A script edit kept anywhere
    /// but in the collector could be overwritten by that push, so the test forces one with _Tint
    /// and then reads both values back.
    /// </summary>
    [Fact]
    public void ScriptEditsOfTheImpostersValuesSurviveItsCollectorsPush()
    {
        Hero(out _, out _);
        var lua = new GameObject("lua").AddComponent<LuaManager>();
        var inst = (SkillFeatureMaterialInst)Triggered(Begin(new SkillFeatureMaterial()));
        road.Step();
        var copy = inst.Imposter!.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        var edit = (LuaFunction)lua.lua!.DoString("return function(inst) inst:ForeachBlock(function(block) block:SetFloat('_Fade', 0.25) end) end")[0]!;
        edit.Call(inst);
        var collector = copy.GetComponent<Vitrel.RendererMaterialPropertyBlock>()!;
        collector.SetFloat("_Tint", 2f);
        road.Step(2);
        var seen = new MaterialPropertyBlock();
        copy.GetPropertyBlock(seen);
        Assert.Equal(0.25f, seen.GetFloat(Shader.PropertyToID("_Fade")));
        Assert.Equal(2f, seen.GetFloat(Shader.PropertyToID("_Tint")));
        inst.Release();
    }

    /// <summary>
    /// Imposter gives back a single object, yet two triggers make two copies. The release has to
    /// destroy both, not just the latest.
    /// </summary>
    [Fact]
    public void AMaterialInstanceActingTwiceLeavesNoImposterAfterRelease()
    {
        Hero(out _, out _);
        var inst = Triggered(Begin(new SkillFeatureMaterial()));
        inst.Trigger(null, Param());
        road.Step(2);
        Assert.Equal(2, SceneObjects.Roots("hero(Clone)").Length);
        inst.Release();
        road.Step();
        Assert.Empty(SceneObjects.Roots("hero(Clone)"));
    }

    /// <summary>
    /// Four frames run past the 0.2 s delay after the release. The closing Terminate checks that
    /// ending an instance which never made a copy does not throw.
    /// </summary>
    [Fact]
    public void AReleasedMaterialInstanceMakesNoLateImposter()
    {
        Hero(out _, out _);
        var inst = Triggered(new SkillFeatureMaterial { animTriggerData = new() { eventName = "begin", delayTime = 0.2f } });
        inst.Release();
        road.Step(4);
        Assert.Empty(SceneObjects.Roots("hero(Clone)"));
        inst.Terminate();
    }
}

/// <summary>
/// Results are sorted by world X, so callers can index them when they place objects at rising X.
/// Parents are not looked at, so a child with the name counts as well.
/// </summary>
internal static class SceneObjects
{
    /// <summary>Every live object of that name, in no particular scene.</summary>
    public static GameObject[] Roots(string name) =>
        [.. EngineObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).Where(g => g.Name == name).OrderBy(g => g.Transform.Position.X)];
}
