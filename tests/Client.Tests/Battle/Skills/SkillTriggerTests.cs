/*
 * Exercises skill trigger points, feature instances and the asset player against a live engine
 * world that advances 0.1 seconds per frame. Most tests build a feature, wrap it in a counting
 * probe, trigger or end it by hand, then step frames and check when the action ran and when the
 * instance counts as complete. Others play a whole asset and look at which of its instances a
 * thrown key reached. The constructor puts a recorder in the static hit delegate and Dispose takes
 * it out again, so a test must not leave that delegate set for the next one.
 */
using Engine.Core;
using Game;

namespace Client.Tests.Battle.Skills;

/// <summary>Trigger points, feature instances and their trigger, end and throw rules.</summary>
public sealed class SkillTriggerTests : IDisposable
{
    /// <summary>An instance that counts its actions.</summary>
    private sealed class Probe : SkillFeatureInst
    {
        public int Acted;

        /// <summary>
        /// Init runs as part of construction, so a probe can be triggered as soon as it exists.
        /// </summary>
        public Probe(SkillFeature feature, int index = 0) : base(feature, index) => Init();

        /// <summary>
        /// Replaces the feature's real effect with a count, which lets a test tell "ran twice" from
        /// "ran once".
        /// </summary>
        public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param) => Acted++;
    }

    /// <summary>Runs an action inside its Update, once.</summary>
    private sealed class InUpdate : Behaviour
    {
        public Action? Next;

        protected override void Update()
        {
            // The action is copied and the field cleared before the call, so it runs in one frame
            // only, even if it throws or sets a new Next.
            var a = Next;
            Next = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// With 0.1 second frames, a delay of 0.25 is still open after two steps (0.2) and over after
    /// three (0.3). The delays are mostly picked between two frames so that rounding cannot move
    /// the result.
    /// </summary>
    private readonly EngineWorld world = new(frameTime: 0.1f);
    private readonly List<(int Hitter, int Behitter)> hits = new();

    public SkillTriggerTests()
    {
        // The delegate is static and holds this instance's list, which is why Dispose has to reset
        // it.
        SkillManager.HitEventDel = (a, b) => hits.Add((a, b));
    }

    public void Dispose()
    {
        SkillManager.HitEventDel = null;
        world.Dispose();
    }

    /// <summary>
    /// Only null is replaced by the default hit [4]; an empty array stays empty and stands for a
    /// play that hit nothing.
    /// </summary>
    private static SkillPlayParam Param(int[]? hit = null) => new(1, [4, 9], hit ?? [4], -1);

    /// <summary>
    /// The tests that use this feature call Trigger and TriggerEnd directly, so the two event names
    /// play no part in the timing; the delays and flags do.
    /// </summary>
    private static SkillFeature Feature(float delay = 0f, bool hasEnd = false, float endDelay = 0f, bool ifHit = false) => new()
    {
        animTriggerData = new SkillAnimTriggerData { eventName = "begin", delayTime = delay },
        hasEndTrigger = hasEnd,
        endTriggerData = new SkillAnimTriggerData { eventName = "stop", delayTime = endDelay },
        triggerIfHit = ifHit,
    };

    [Theory]
    [InlineData("", "hit", "", "Anim_hit_")]
    [InlineData("", "hit", "left", "Anim_hit_left")]
    [InlineData("strike", "hit", "left", "strike")]
    public void APointKeyIsTheExplicitKeyOrMadeFromTheEvent(string key, string param1, string param2, string expected)
    {
        // A non-empty key wins. Otherwise the key is "Anim_", param1, "_" and param2, and the
        // second underscore stays when param2 is empty.
        var point = new SkillAssetTriggerPoint { key = key, param1 = param1, param2 = param2 };
        Assert.Equal(expected, point.Key);
    }

    [Fact]
    public void AComputedKeyStaysUntilANonEmptyKeyIsSet()
    {
        var point = new SkillAssetTriggerPoint { param1 = "hit" };
        Assert.Equal("Anim_hit_", point.Key);
        // The key was already read, so the new param2 no longer changes it. Assigning an empty key
        // does not force a new computation either: the result is still "Anim_hit_", not
        // "Anim_hit_late".
        point.param2 = "late";
        point.Key = "";
        Assert.Equal("Anim_hit_", point.Key);
        point.Key = "mine";
        Assert.Equal("mine", point.Key);
    }

    /// <summary>
    /// The id is reduced to its low five bits and that bit is looked up in the mask. Id 34 gives 34
    /// &amp; 31 = 2, and mask 4 has bit 2 set; id 32 wraps to bit 0; id -1 becomes bit 31, the only
    /// bit in int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 32, true)]
    [InlineData(1, 1, false)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(4, 34, true)]
    public void ErrorIdsTestTheirLowFiveBits(int mask, int errId, bool ignored) =>
        Assert.Equal(ignored, new SkillAsset { errorIgnore = mask }.IsErrorIgnore(errId));

    [Fact]
    public void VisitsRunInTheNineArrayOrderWithIndicesPerArray()
    {
        var throwing = new SkillFeatureHitEvent { hasThrowTriggerPoints = true, throwTriggerPoints = [new SkillAssetTriggerPoint { key = "t1" }, new SkillAssetTriggerPoint { key = "t2" }] };
        // Has a throw point but leaves hasThrowTriggerPoints unset, so "never" must be missing
        // from the visited points.
        var silent = new SkillFeatureAnim { throwTriggerPoints = [new SkillAssetTriggerPoint { key = "never" }] };
        // The arrays are filled in a different order from the one expected below, and effects is
        // null, which the visit has to pass over.
        var asset = new SkillAsset
        {
            triggerPoints = [new SkillAssetTriggerPoint { key = "own" }],
            audioPlays = [new SkillFeatureAudioPlay()],
            hitEvents = [new SkillFeatureHitEvent(), throwing],
            anims = [silent],
            effects = null,
            flyers = [new SkillFeatureFlyer()],
            cameraEffects = [new SkillFeatureCameraEffect()],
            cameraAnims = [new SkillFeatureCameraAnim()],
            luaFunctions = [new SkillFeatureLuaFunction()],
            materials = [new SkillFeatureMaterial()],
        };
        var visited = new List<string>();
        // The index restarts for each array: the two hit events get 0 and 1, while the audio play
        // after them gets 0 again.
        asset.ForeachFeature((f, i) => visited.Add(f.GetType().Name + i));
        Assert.Equal(["SkillFeatureAnim0", "SkillFeatureFlyer0", "SkillFeatureCameraEffect0", "SkillFeatureCameraAnim0",
            "SkillFeatureLuaFunction0", "SkillFeatureMaterial0", "SkillFeatureHitEvent0", "SkillFeatureHitEvent1", "SkillFeatureAudioPlay0"], visited);
        var points = new List<string>();
        // The asset's own points come first, followed by the throw points of features that have
        // throwing switched on.
        asset.ForeachTriggerPoint(p => points.Add(p.Key));
        Assert.Equal(["own", "t1", "t2"], points);

        var kinds = new List<string>();
        // The factory chooses the instance class from the feature's type, and the instance's
        // trigger key is the feature's type name.
        asset.ForeachFeature((f, i) => kinds.Add(SkillFeatureInst.Create(f, i)!.GetType().Name + ":" + SkillFeatureInst.Create(f, i)!.triggerKey));
        Assert.Equal(["SkillFeatureAnimInst:SkillFeatureAnim", "SkillFeatureFlyerInst:SkillFeatureFlyer", "SkillFeatureCameraEffectInst:SkillFeatureCameraEffect",
            "SkillFeatureCameraAnimInst:SkillFeatureCameraAnim", "SkillFeatureLuaFunctionInst:SkillFeatureLuaFunction", "SkillFeatureMaterialInst:SkillFeatureMaterial",
            "SkillFeatureHitEventInst:SkillFeatureHitEvent", "SkillFeatureHitEventInst:SkillFeatureHitEvent", "SkillFeatureAudioPlayInst:SkillFeatureAudioPlay"], kinds);
        // The plain base feature has no matching instance: the factory returns null and logs an
        // error instead of throwing.
        Assert.Null(SkillFeatureInst.Create(new SkillFeature(), 0));
        Assert.Contains("Unknown feature:SkillFeature", world.Errors);
    }

    [Fact]
    public void WithoutADelayTheActionRunsAtTheEndOfTheFrameThePointWasReached()
    {
        var probe = new Probe(Feature());
        var hook = new GameObject("hook").AddComponent<InUpdate>();
        int actedInUpdate = -1;
        // Triggering from inside Update shows the deferral: the count is still 0 straight after
        // the call and becomes 1 before the same step returns.
        hook.Next = () =>
        {
            probe.Trigger(null, Param());
            actedInUpdate = probe.Acted;
        };
        world.Step();
        Assert.Equal(0, actedInUpdate);
        Assert.Equal(1, probe.Acted);
        Assert.True(probe.IsComplete());
    }

    [Fact]
    public void ADelayWaitsScaledSeconds()
    {
        var probe = new Probe(Feature(delay: 0.25f));
        probe.Trigger(null, Param());
        world.Step(2);
        Assert.Equal(0, probe.Acted);
        Assert.False(probe.IsComplete());
        world.Step();
        Assert.Equal(1, probe.Acted);
        Assert.True(probe.IsComplete());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AFeatureThatNeedsAHitActsOnlyWhenThePlayHitSomething(bool emptyHits, int acted)
    {
        // With no hits the trigger is dropped and the instance is complete at once. With a hit it
        // stays pending for 0.5 seconds, well inside the eight frames (0.8 seconds) stepped here.
        var probe = new Probe(Feature(delay: 0.5f, ifHit: true));
        probe.Trigger(null, Param(emptyHits ? [] : [4]));
        Assert.Equal(emptyHits, probe.IsComplete());
        world.Step(8);
        Assert.Equal(acted, probe.Acted);
        Assert.True(probe.IsComplete());
    }

    [Fact]
    public void AnEndBeforeTheActionCompletesOnlyOnceTheActionStartedIt()
    {
        var probe = new Probe(Feature(delay: 0.2f, hasEnd: true));
        probe.Trigger(null, Param());
        // The end has no delay, so terminated is set at once, but completion also needs the action
        // to have started. That happens after the 0.2 second delay, and the early end does not
        // cancel it.
        probe.TriggerEnd();
        Assert.True(probe.terminated);
        Assert.False(probe.started);
        Assert.False(probe.IsComplete());
        world.Step(3);
        Assert.Equal(1, probe.Acted);
        Assert.True(probe.started);
        Assert.True(probe.IsComplete());
    }

    [Fact]
    public void WithAnEndTriggerTheInstanceWaitsForItsDelayedEnd()
    {
        // With an end trigger, a finished action is not enough for completion. The 0.25 second end
        // delay counts from TriggerEnd, so it is open after two more frames and over after the
        // third.
        var probe = new Probe(Feature(hasEnd: true, endDelay: 0.25f));
        probe.Trigger(null, Param());
        world.Step();
        Assert.True(probe.started);
        Assert.False(probe.IsComplete());
        probe.TriggerEnd();
        world.Step(2);
        Assert.False(probe.IsComplete());
        world.Step();
        Assert.True(probe.IsComplete());
    }

    [Fact]
    public void TwoTriggersBeforeTheFirstActionEachActOnceAndBothHoldCompletion()
    {
        // The first trigger is due at 0.15 and acts in frame two. The second is made at 0.1, is
        // due at 0.25 and acts in frame three; until then it keeps the instance incomplete.
        var probe = new Probe(Feature(delay: 0.15f));
        probe.Trigger(null, Param());
        world.Step();
        probe.Trigger(null, Param());
        world.Step();
        Assert.Equal(1, probe.Acted);
        Assert.False(probe.IsComplete());
        world.Step();
        Assert.Equal(2, probe.Acted);
        Assert.True(probe.IsComplete());
        world.Step(5);
        Assert.Equal(2, probe.Acted);
    }

    [Fact]
    public void ReleaseStopsEveryWaitingTriggerAndDropsLateWork()
    {
        var probe = new Probe(Feature(delay: 0.15f, hasEnd: true, endDelay: 0.3f));
        probe.Trigger(null, Param());
        probe.Trigger(null, Param());
        probe.TriggerEnd();
        // Release cancels both waiting triggers and the delayed end, and the calls after it are
        // ignored. Six frames (0.6 seconds) outlast both delays, so leftover work would show up as
        // an action or as terminated.
        probe.Release();
        probe.Trigger(null, Param());
        probe.TriggerEnd();
        world.Step(6);
        Assert.Equal(0, probe.Acted);
        Assert.False(probe.terminated);
        Assert.False(probe.HasPendingTrigger);
    }

    /// <summary>
    /// The thrown key is the feature name, "Triggered" and the index, and a throw point is reached
    /// when the thrown key starts with the point's key. Index 10 throws "...Triggered10", which
    /// starts with "...Triggered" and "...Triggered1" but not with "...Triggered12".
    /// </summary>
    [Theory]
    [InlineData(1, "SkillFeatureHitEventTriggered,SkillFeatureHitEventTriggered1")]
    [InlineData(12, "SkillFeatureHitEventTriggered,SkillFeatureHitEventTriggered1,SkillFeatureHitEventTriggered12")]
    [InlineData(10, "SkillFeatureHitEventTriggered,SkillFeatureHitEventTriggered1")]
    [InlineData(2, "SkillFeatureHitEventTriggered")]
    public void AThrownKeyReachesEveryThrowPointItBeginsWith(int index, string reached)
    {
        string[] keys = ["SkillFeatureHitEventTriggered", "SkillFeatureHitEventTriggered1", "SkillFeatureHitEventTriggered12", "SkillFeatureAnimTriggered"];
        var asset = new SkillAsset { hitEvents = [.. keys.Select(k => new SkillFeatureHitEvent { animTriggerData = new SkillAnimTriggerData { eventName = k, delayTime = 5 } })] };
        var player = new GameObject("actor").AddComponent<SkillAssetPlayer>();
        Assert.True(player.Play(asset, Param()));
        var thrower = new SkillFeatureHitEventInst(
            new SkillFeatureHitEvent { hasThrowTriggerPoints = true, throwTriggerPoints = [.. keys.Select(k => new SkillAssetTriggerPoint { key = k })] }, index) { player = player };
        thrower.Init();
        thrower.ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
        // Instances are looked up by the event name that triggers them. No frame is stepped, so
        // the check sees only that they were triggered, not that they acted.
        var got = keys.Where(k => player.featureInsts[k][0].triggered);
        Assert.Equal(reached, string.Join(",", got));
    }

    [Fact]
    public void NoThrowPointsMeansNothingIsThrown()
    {
        var asset = new SkillAsset { hitEvents = [new SkillFeatureHitEvent { animTriggerData = new SkillAnimTriggerData { eventName = "SkillFeatureHitEventTriggered0", delayTime = 5 } }] };
        var player = new GameObject("actor").AddComponent<SkillAssetPlayer>();
        player.Play(asset, Param());
        // The key would match index 0 exactly, but hasThrowTriggerPoints is not set, so the
        // listener stays untriggered.
        var thrower = new SkillFeatureHitEventInst(new SkillFeatureHitEvent { throwTriggerPoints = [new SkillAssetTriggerPoint { key = "SkillFeatureHitEventTriggered0" }] }, 0) { player = player };
        thrower.ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
        Assert.False(player.featureInsts["SkillFeatureHitEventTriggered0"][0].triggered);
    }

    /// <summary>
    /// The code is skill * 10000 + attacker * 100 + type: 12, 3 and 4 give 120304. For skill 300000
    /// the sum 3000000102 exceeds the int range and wraps to -1294967194. The target is passed
    /// beside the code, not packed into it.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 4, 7, 120304)]
    [InlineData(300000, 1, 2, 5, -1294967194)]
    public void ASkillEventCodeIsPackedInThirtyTwoBits(int skill, int attacker, int type, int target, int code)
    {
        SkillManager.TriggerSkillEvent(skill, attacker, type, target);
        Assert.Equal([(code, target)], hits);
    }

    [Fact]
    public void APlayParamOfOriginMinusOneCreditsThePlayer()
    {
        // An origin of -1 falls back to the first argument, the player index 3; another value such
        // as 5 is kept.
        Assert.Equal(3, new SkillPlayParam(3, [1], [], -1).OriginIdx);
        Assert.Equal(5, new SkillPlayParam(3, [1], [], 5).OriginIdx);
    }
}
