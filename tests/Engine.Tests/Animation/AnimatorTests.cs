/*
 * Exercises the Animator on small controllers: transitions, triggers, clip events, state
 * behaviours, layers, clip overrides, fades and state changes asked for from inside callbacks.
 * Most tests build a Controller, attach it with Make and call Evaluate with chosen seconds; a few
 * step the frame driver to check its place in the frame. Ramp clips make X equal to the clip time
 * in seconds, so a position shows where playback stands. Behaviours write to the shared Journal,
 * whose order is then compared.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using TestKit;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    /// <summary>
    /// The journal is static while xUnit creates a new instance for each test, so entries of an
    /// earlier test must be dropped here.
    /// </summary>
    public AnimatorTests() => Journal.Clear();

    public void Dispose() => _driver.Dispose();

    internal static readonly List<string> Journal = new();

    /// <summary>Moves localPosition.x from 0 to the clip's length over its length.</summary>
    internal static AnimationClip Ramp(string name, float length, string path = "")
    {
        var clip = new AnimationClip(name);
        // Using the length as both end time and end value gives a slope of one: a 2 s ramp stands
        // at 0.5 after 0.5 s.
        clip.SetCurve(path, typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length));
        return clip;
    }

    /// <summary>
    /// Logs the calls a state receives. The update count lives in the instance, so it shows whether
    /// two animators share one behaviour.
    /// </summary>
    private sealed class Recording : StateMachineBehaviour
    {
        public string label = "";
        public int updates;

        /// <summary>
        /// Both flags print True only when the label equals the state's name and the layer is
        /// called "Base".
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) =>
            Journal.Add($"{label}.enter {info.ShortNameHash == Animator.StringToHash(label)} {info.IsName("Base." + label)}");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
        {
            updates++;
            Journal.Add($"{label}.update {updates}");
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Journal.Add($"{label}.exit");
    }

    /// <summary>
    /// Idle lasts 1 s, Run 2 s and Jump 0.5 s; the expected times in the tests follow from these
    /// lengths. Idle is added first and is the state entered by default.
    /// </summary>
    private sealed class Controller
    {
        public readonly AnimatorController Asset = new("c");
        public readonly AnimatorState Idle, Run, Jump;

        public Controller(bool loopIdle = true)
        {
            Asset.AddParameter("speed", AnimatorControllerParameterType.Float);
            Asset.AddParameter("jump", AnimatorControllerParameterType.Trigger);
            Asset.AddParameter("grounded", AnimatorControllerParameterType.Bool).DefaultBool = true;
            Asset.AddParameter("count", AnimatorControllerParameterType.Int);
            var layer = Asset.AddLayer("Base");
            Idle = layer.AddState("Idle", Ramp("idle", 1f));
            Idle.Loop = loopIdle;
            Run = layer.AddState("Run", Ramp("run", 2f));
            Run.Loop = true;
            Jump = layer.AddState("Jump", Ramp("jump", 0.5f));
            // This must stay Idle's first transition, because a later test reaches it as
            // Transitions[0].
            Idle.AddTransition(Run).AddCondition(AnimatorConditionMode.Greater, "speed", 0.5f);
            Run.AddTransition(Idle).AddCondition(AnimatorConditionMode.Less, "speed", 0.5f);
            Idle.AddTransition(Jump).AddCondition(AnimatorConditionMode.If, "jump");
            // Without a condition, the exit time alone lets Jump go, once its 0.5 s have played.
            Jump.AddTransition(Idle, hasExitTime: true, exitTime: 1f);
        }
    }

    /// <summary>
    /// The clips used with this animator have an empty path, so they move the actor's own
    /// transform. No state is entered until the first Evaluate or Play.
    /// </summary>
    private static Animator Make(RuntimeAnimatorController controller, string name = "actor")
    {
        var a = new GameObject(name).AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Gives 0 while no state has been entered. During a fade it is still the state being left, not
    /// the one coming in.
    /// </summary>
    private static int Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    [Fact]
    public void TransitionsFollowParameterConditions()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        // The first Evaluate enters the default state.
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));

        a.SetFloat("speed", 1f);
        a.Evaluate(0.1f);
        // A transition with no duration set is complete within the same Evaluate, so the new state
        // is already current.
        Assert.Equal(c.Run.NameHash, Current(a));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base.Run"));

        // The hash addresses the same parameter as the name. A speed of 0 is below 0.5, which
        // sends Run back to Idle.
        a.SetFloat(Animator.StringToHash("speed"), 0f);
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesItAndCanBeReset()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        a.SetTrigger("jump");
        Assert.True(a.GetBool("jump"));
        // One call does two things here: it enters Idle and then takes the jump transition, since
        // the trigger was set beforehand.
        a.Evaluate(0.1f);
        Assert.Equal(c.Jump.NameHash, Current(a));
        Assert.False(a.GetBool("jump"));

        // Jump leaves by its exit time; without a new trigger Idle stays.
        a.Evaluate(0.45f);
        // The 0.1 s of the call that entered Jump is not counted for it. So 0.45 s is 0.9 of its
        // 0.5 s clip, still short of the exit time; the next 0.1 s brings it to 1.1 and it leaves.
        Assert.Equal(c.Jump.NameHash, Current(a));
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));

        a.SetTrigger("jump");
        // No Evaluate runs between set and reset, so no transition ever sees the trigger.
        a.ResetTrigger("jump");
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));
    }

    [Fact]
    public void ALoopingStateWithAnExitTimeBelowOneLeavesOnlyWhenItPassesThatPointOfACycle()
    {
        var c = new Controller();
        // The authored transitions are removed so that the one added next is the only way out of
        // Idle.
        c.Idle.Transitions.Clear();
        // An exit time below one comes round in each cycle of a looping state: 0.5, 1.5, 2.5. The
        // condition must hold in the very step that passes such a point.
        c.Idle.AddTransition(c.Run, hasExitTime: true, exitTime: 0.5f).AddCondition(AnimatorConditionMode.If, "grounded");
        c.Asset.Parameters.Single(p => p.Name == "grounded").DefaultBool = false;
        var a = Make(c.Asset);
        a.Evaluate(0.7f);                // passed 0.5 while the condition was false
        a.SetBool("grounded", true);
        a.Evaluate(0.5f);                // 1.2: not at the exit point of cycle 2 yet
        Assert.Equal(c.Idle.NameHash, Current(a));
        a.Evaluate(0.4f);                // 1.6: passed 1.5
        Assert.Equal(c.Run.NameHash, Current(a));
    }

    [Fact]
    public void NormalizedTimeCountsCyclesAndKeepsGrowingOnANonLoopingState()
    {
        var looping = Make(new Controller().Asset);
        // On the 1 s clip this is two full cycles and a half: normalized time reads 2.5 while the
        // pose is sampled at 0.5.
        looping.Evaluate(2.5f);
        var info = looping.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2.5f, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
        Assert.Equal(0.5f, looping.Transform.LocalPosition.X, 4);

        var once = Make(new Controller(loopIdle: false).Asset, "once");
        once.Speed = 2f;
        // At speed 2, 0.75 s plays 1.5 s of a 1 s clip. Normalized time goes on to 1.5, but the
        // pose stops at the clip's last value.
        once.Evaluate(0.75f);
        info = once.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.NormalizedTime, 4);
        Assert.False(info.Loop);
        Assert.Equal(2f, info.SpeedMultiplier);
        Assert.Equal(1f, once.Transform.LocalPosition.X, 4); // held at the end
    }

    /// <summary>
    /// Receives clip events, which find their method by its name. Step takes the event's string
    /// parameter and Hit takes nothing.
    /// </summary>
    private sealed class EventSink : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The time noted is where playback stands after the whole step, not the event's own time;
        /// that is why an event at 0.25 is heard at 0.30.
        /// </summary>
        public void Step(string text) => Heard.Add(text + "@" + GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime.ToString("0.00"));
        public void Hit() => Heard.Add("hit");
    }

    [Fact]
    public void ClipEventsFireOncePerCycleWhenPlaybackPassesThem()
    {
        var c = new Controller();
        var idle = c.Idle.Clip!;
        idle.AddEvent(new AnimationEvent(0.25f, "Step") { stringParameter = "step" });
        var a = Make(c.Asset);
        var sink = a.GameObject.AddComponent<EventSink>();
        // The event is due at 0.25, 1.25 and 2.25. The second step runs from 0.3 to 1.2 and passes
        // none of them, so four steps give three calls.
        foreach (var t in new[] { 0.3f, 0.9f, 0.15f, 1.05f }) a.Evaluate(t); // 0.3, 1.2, 1.35, 2.4
        Assert.Equal(["step@0.30", "step@1.35", "step@2.40"], sink.Heard);
    }

    [Fact]
    public void AnEventWithoutReceiverIsReportedAndAnEventAtTheStartFiresOnEntering()
    {
        var c = new Controller();
        // An event at time 0 has no earlier moment from which playback could pass it, so entering
        // the state has to fire it.
        c.Jump.Clip!.AddEvent(new AnimationEvent(0f, "Hit"));
        c.Jump.Clip!.AddEvent(new AnimationEvent(0.1f, "Nobody"));
        var a = Make(c.Asset);
        var sink = a.GameObject.AddComponent<EventSink>();
        a.SetTrigger("jump");
        a.Evaluate(0.1f);
        // Jump still stands at 0 after the call that entered it, so the event at 0.1 is not due
        // before the next Evaluate.
        Assert.Equal(["hit"], sink.Heard);
        a.Evaluate(0.1f);
        Assert.Contains(_driver.Logs, l => l.Message.Contains("'Nobody'") && l.Message.Contains("no receiver"));
    }

    [Fact]
    public void StateBehavioursGetEnterUpdateAndExitAndEachAnimatorHasItsOwnCopies()
    {
        var c = new Controller();
        // The label is set on the authored behaviour before any animator exists; the copies carry
        // it over, as the journal shows.
        c.Idle.AddBehaviour<Recording>().label = "Idle";
        c.Run.AddBehaviour<Recording>().label = "Run";
        var a = Make(c.Asset);
        var b = Make(c.Asset, "other");

        a.Evaluate(0.1f);
        a.Evaluate(0.1f);
        a.SetFloat("speed", 1f);
        a.Evaluate(0.1f);
        // The third Evaluate gives Idle an exit but no third update, while Run gets its enter and
        // its first update in that same call.
        Assert.Equal(["Idle.enter True True", "Idle.update 1", "Idle.update 2", "Idle.exit", "Run.enter True True", "Run.update 1"], Journal);

        Journal.Clear();
        // Speed was set on the first animator only, so this one stays in Idle, and its own copy
        // starts counting at 1.
        b.Evaluate(0.1f);
        Assert.Equal(["Idle.enter True True", "Idle.update 1"], Journal);
        Assert.Equal(0, ((Recording)c.Idle.Behaviours[0]).updates); // the authored one never runs
    }

    [Fact]
    public void PlaySwitchesAtOnceToAStateByNameOrHashAtANormalizedTime()
    {
        var c = new Controller();
        c.Run.AddBehaviour<Recording>().label = "Run";
        var a = Make(c.Asset);
        // No Evaluate has run yet, so Play itself enters the state and calls its enter, without an
        // update.
        a.Play("Run", 0, 0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(c.Run.NameHash, info.ShortNameHash);
        Assert.Equal(c.Run.FullPathHash, info.FullPathHash);
        Assert.Equal(0.25f, info.NormalizedTime);
        Assert.Equal(["Run.enter True True"], Journal);

        // The full path hash, which includes the layer, is accepted as well as the short name.
        a.Play(c.Idle.FullPathHash);
        Assert.Equal(c.Idle.NameHash, Current(a));
        // An unknown state is reported in the log and does not throw.
        a.Play("Nowhere");
        Assert.Contains(_driver.Logs, l => l.Message.Contains("no state"));
    }

    [Fact]
    public void ParametersAreTypedAndUnknownOrMismatchedOnesAreReported()
    {
        var a = Make(new Controller().Asset);
        Assert.True(a.GetBool("grounded")); // default
        a.SetInteger("count", 3);
        Assert.Equal(3, a.GetInteger(Animator.StringToHash("count")));
        // A setter of the wrong type is logged and changes nothing, so the count still reads 3
        // below.
        a.SetFloat("count", 1f);
        a.SetBool("missing", true);
        Assert.Equal(3, a.GetInteger("count"));
        Assert.Contains(_driver.Logs, l => l.Message.Contains("'count' is a Int"));
        Assert.Contains(_driver.Logs, l => l.Message.Contains("'missing' does not exist"));
        Assert.Equal(["speed", "jump", "grounded", "count"], a.Parameters.Select(p => p.Name));
        // Indexes start at 0 and follow the order in which the parameters were added, so 1 is
        // "jump".
        Assert.Equal(Animator.StringToHash("jump"), a.GetParameter(1).NameHash);
        Assert.Equal(Animator.StringToHash("jump"), Animator.StringToHash("jump"));
        // Hashes depend on letter case.
        Assert.NotEqual(Animator.StringToHash("jump"), Animator.StringToHash("Jump"));
    }

    [Fact]
    public void OverrideControllersSwapClipsByTheOriginalsName()
    {
        var c = new Controller();
        var slow = Ramp("slow", 4f);
        var over = new AnimatorOverrideController(c.Asset) { Name = "o" };
        // The key is the name of the original clip, "idle", not of the state, "Idle". Until
        // something is assigned, the original itself comes back.
        Assert.Same(c.Idle.Clip, over["idle"]);
        over["idle"] = slow;
        Assert.Same(slow, over["idle"]);
        Assert.Null(over["none"]);
        Assert.Contains(slow, over.AnimationClips);
        Assert.DoesNotContain(c.Idle.Clip, over.AnimationClips);

        var a = Make(over);
        a.Evaluate(2f);
        // The state takes its length from the replacement, so 2 s is half of 4 s and no longer two
        // cycles of the 1 s original.
        Assert.Equal(4f, a.GetCurrentAnimatorStateInfo(0).Length);
        Assert.Equal(2f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Offers both ways of being animated: a plain public field, and named values answered through
    /// the interface.
    /// </summary>
    private sealed class Glow : Behaviour, IPropertyAnimationTarget
    {
        public float intensity = 0f;
        public readonly Dictionary<string, float> Material = new() { ["material._Color.a"] = 1f };
        public bool TryGetAnimatedFloat(string property, out float value) => Material.TryGetValue(property, out value);
        public bool TrySetAnimatedFloat(string property, float value)
        {
            // Unknown names are refused instead of added. "intensity" is refused too, and the
            // sampler then still writes the public field.
            if (!Material.ContainsKey(property)) return false;
            Material[property] = value;
            return true;
        }
    }

    [Fact]
    public void SamplingPosesTransformsComponentFieldsAndCustomTargetsByPath()
    {
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        var glow = arm.AddComponent<Glow>();
        var clip = new AnimationClip("pose");
        clip.SetCurve("arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("arm", typeof(Glow), "intensity", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve("arm", typeof(Glow), "material._Color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // This curve's object does not exist, and the next curve names no member. Sampling has to
        // pass over both and still apply the other curves.
        clip.SetCurve("missing/child", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("", typeof(Transform), "noSuchMember", AnimationCurve.Linear(0f, 0f, 1f, 1f));

        // Sampling needs no animator, just the root the paths start from. Halfway, each value is
        // the middle of its curve: the intensity from 1 to 3 becomes 2.
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2f, glow.intensity, 4);
        Assert.Equal(0.5f, glow.Material["material._Color.a"], 4);
        Assert.Equal(1f, clip.Length);
    }

    [Fact]
    public void WriteDefaultValuesPutsBackWhatTheClipsChanged()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        // Set before the first Evaluate, so 7 is the X to return to. The clip animates X alone; Y
        // at 1 shows that the rest of the position survives both steps.
        a.Transform.LocalPosition = new Vector3(7f, 1f, 0);
        a.Evaluate(0.5f);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 4);
        a.WriteDefaultValues();
        Assert.Equal(new Vector3(7f, 1f, 0), a.Transform.LocalPosition);
    }

    [Fact]
    public void ReEnablingStartsOverUnlessStateIsKeptAndSnapshotsCanBeReplayed()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        a.SetFloat("speed", 1f);
        a.Evaluate(0.1f);
        a.Evaluate(0.3f);
        // No Evaluate follows, so the trigger is still pending when the object is hidden.
        a.SetTrigger("jump");

        // What a pooled object keeps before it is hidden.
        a.GameObject.SetActive(false);
        // Hiding alone loses nothing: state and parameters can still be read here. They are found
        // reset only after the object is shown again.
        var info = a.GetCurrentAnimatorStateInfo(0);
        float speedValue = a.GetFloat("speed");
        bool jump = a.GetBool("jump");
        Assert.Equal(c.Run.NameHash, info.ShortNameHash);

        a.GameObject.SetActive(true);
        Assert.Equal(0, Current(a)); // back to nothing entered yet: the default state comes at the next update
        Assert.Equal(0f, a.GetFloat("speed"));
        Assert.False(a.GetBool("jump"));

        // The normalized time is handed back so the state resumes where it was, not at its start.
        a.Play(info.ShortNameHash, 0, info.NormalizedTime);
        // Without its old speed, Run would meet its condition for returning to Idle at the next
        // evaluation.
        a.SetFloat("speed", speedValue);
        if (jump) a.SetTrigger("jump");
        Assert.Equal(info.NormalizedTime, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(a.GetBool("jump"));

        a.KeepStateOnDisable = true;
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal(c.Run.NameHash, Current(a));
    }

    [Fact]
    public void ALaterLayerBlendsOverTheBaseByItsWeight()
    {
        var controller = new AnimatorController("layers");
        // Despite the names "Still" and "zero", this clip moves: X is 0.5 after 0.5 s.
        controller.AddLayer("Base").AddState("Still", Ramp("zero", 1f));
        var upper = controller.AddLayer("Upper");
        var wave = new AnimationClip("wave");
        wave.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 10f));
        upper.AddState("Wave", wave);
        upper.DefaultWeight = 0.25f;
        var a = Make(controller);
        a.Evaluate(0.5f);
        // The upper layer pulls the base value a quarter of the way to its own: 0.5 + 9.5 * 0.25 =
        // 2.875.
        Assert.Equal(0.5f + (10f - 0.5f) * 0.25f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal("Upper", a.GetLayerName(1));
        a.SetLayerWeight(1, 0f);
        // Evaluating zero seconds writes the pose again with the new weight but does not advance
        // the clips.
        a.Evaluate(0f);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void TheFrameLoopAdvancesAnimatorsByScaledTime()
    {
        var a = Make(new Controller(loopIdle: false).Asset);
        _driver.Step(3);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // With a time scale of 0 the frames still run but carry no time, so the state stays where
        // it was.
        _driver.World.TimeScale = 0f;
        _driver.Step(3);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void AnAnimatorWithoutControllerAnswersEmpty()
    {
        // Without a controller nothing throws: queries return empty or default values and Evaluate
        // does nothing visible.
        var a = new GameObject("bare").AddComponent<Animator>();
        a.Evaluate(1f);
        Assert.Equal(0, a.LayerCount);
        Assert.Empty(a.Parameters);
        Assert.Equal(default, a.GetCurrentAnimatorStateInfo(0));
        Assert.False(a.GetBool("x"));
    }

    [Fact]
    public void ATransitionWithADurationCrossFadesBothStatesAndCallsBehavioursInOrder()
    {
        var c = new Controller();
        var hold = new AnimationClip("hold");
        // The constant 10 lies far from Idle's range of 0 to 1, so the blend weight can be read
        // from X.
        hold.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 2f, 10f));
        var holdState = c.Asset.Layers[0].AddState("Hold", hold);
        holdState.AddBehaviour<Recording>().label = "Hold";
        c.Idle.AddBehaviour<Recording>().label = "Idle";
        c.Idle.Transitions.Clear();
        var t = c.Idle.AddTransition(holdState, hasExitTime: true, exitTime: 0.5f);
        // A transition's duration is a fraction of the length of the state being left, whereas
        // CrossFade measures against the new state.
        t.Duration = 0.5f; // half of Idle's 1 s

        var a = Make(c.Asset);
        a.Evaluate(0.5f);                        // Idle reaches its exit time: the fade starts
        Assert.True(a.IsInTransition(0));
        Assert.Equal(c.Idle.NameHash, Current(a));
        Assert.Equal(holdState.NameHash, a.GetNextAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 4); // no fade time has passed yet

        a.Evaluate(0.25f);                       // half way: Idle at 0.75, Hold at 10
        // Idle goes on playing during the fade, so the blend starts from 0.75 and not from 0.5:
        // 0.75 + 9.25 * 0.5 = 5.375.
        Assert.Equal(0.75f + (10f - 0.75f) * 0.5f, a.Transform.LocalPosition.X, 4);

        Journal.Clear();
        a.Evaluate(0.25f);                       // the fade ends: Idle leaves
        Assert.False(a.IsInTransition(0));
        Assert.Equal(holdState.NameHash, Current(a));
        Assert.Equal(10f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(default, a.GetNextAnimatorStateInfo(0));
        // Hold was entered when the fade began and has been updated in all three Evaluates, hence
        // update 3 and no enter here. Idle's exit waits for the end of the fade.
        Assert.Equal(["Idle.exit", "Hold.update 3"], Journal);
    }

    [Fact]
    public void CrossFadeTakesItsDurationAsAFractionOfTheNewStatesLengthAndPlayEndsAFade()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        a.CrossFade("Run", 0.25f);              // Run lasts 2 s: a fade of 0.5 s
        a.Evaluate(0.4f);
        Assert.True(a.IsInTransition(0));
        a.Evaluate(0.1f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(c.Run.NameHash, Current(a));
        // The new state plays from the start of the fade: 0.5 s of Run's 2 s is 0.25.
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // The fixed-time form takes seconds. Idle is only fading in when Play is called, and Play
        // drops that fade and makes Jump current.
        a.CrossFadeInFixedTime("Idle", 1f);
        a.Play("Jump");
        Assert.False(a.IsInTransition(0));
        Assert.Equal(c.Jump.NameHash, Current(a));
    }

    /// <summary>
    /// Sets a parameter in Update and reads the state in LateUpdate, so it sees the result in the
    /// same frame only if the animator is evaluated between the two.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public int SeenInLateUpdate;
        protected internal override void Update() => GetComponent<Animator>()!.SetFloat("speed", 1f);
        protected internal override void LateUpdate() => SeenInLateUpdate = GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).ShortNameHash;
    }

    [Fact]
    public void AnimatorsAreEvaluatedAfterEveryUpdateAndBeforeLateUpdate()
    {
        var c = new Controller();
        var a = Make(c.Asset);
        var runner = a.GameObject.AddComponent<Runner>(); // updates after the animator was enabled
        _driver.Step(1);
        Assert.Equal(c.Run.NameHash, runner.SeenInLateUpdate);

        a.Enabled = false;
        _driver.Step(3);
        // Run was entered at 0 in the first frame, and three frames with the animator disabled
        // leave it there.
        Assert.Equal(0, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }
    /// <summary>Runs what a test gives it from the state's enter or exit call, at most a bounded number of times.</summary>
    private sealed class Reacting : StateMachineBehaviour
    {
        public string label = "";
        /// <summary>
        /// These hooks are static because each animator runs its own copies of the behaviours,
        /// which a test cannot easily reach.
        /// </summary>
        internal static Action<Animator, string>? OnEnter, OnExit;
        /// <summary>
        /// Counts the calls of all states together. The cap of 200 ends a runaway chain, so a
        /// failure shows as a failed assertion and not as a stack overflow.
        /// </summary>
        internal static int Calls;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        {
            Journal.Add(label + ".enter");
            if (++Calls < 200) OnEnter?.Invoke(animator, label);
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
        {
            Journal.Add(label + ".exit");
            if (++Calls < 200) OnExit?.Invoke(animator, label);
        }
    }

    /// <summary>
    /// Hooks and counter outlive a test, so they are cleared here; a test must call this before it
    /// sets its own hook.
    /// </summary>
    private static Controller Reactive()
    {
        Reacting.OnEnter = Reacting.OnExit = null;
        Reacting.Calls = 0;
        var c = new Controller();
        foreach (var s in new[] { c.Idle, c.Run, c.Jump }) s.AddBehaviour<Reacting>().label = s.Name;
        return c;
    }

    [Theory]
    [InlineData("play")]
    [InlineData("crossfade 0")]
    [InlineData("crossfade NaN")]
    [InlineData("fixed 0")]
    public void AStateChangeAskedForFromAnExitCallRunsOnceTheSwitchIsDone(string how)
    {
        var c = Reactive();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        // The hook is set after Idle has been entered and reacts to Idle alone. Otherwise Run's
        // exit would ask for Jump again.
        Reacting.OnExit = (animator, label) =>
        {
            if (label != "Idle") return;
            switch (how)
            {
                case "play": animator.Play("Jump"); break;
                case "crossfade 0": animator.CrossFade("Jump", 0f); break;
                case "crossfade NaN": animator.CrossFade("Jump", float.NaN); break;
                default: animator.CrossFadeInFixedTime("Jump", 0f); break;
            }
        };
        Journal.Clear();
        a.Play("Run");
        // The request made during Idle's exit waits until Run is fully entered, and only then
        // replaces it. All of it happens before Play returns, with no Evaluate in between.
        Assert.Equal(["Idle.exit", "Run.enter", "Run.exit", "Jump.enter"], Journal);
        Assert.Equal(c.Jump.NameHash, Current(a));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void ACrossFadeAskedForFromAnExitCallStartsFromTheStateSwitchedTo()
    {
        var c = Reactive();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        Reacting.OnExit = (animator, label) => { if (label == "Idle") animator.CrossFadeInFixedTime("Jump", 0.2f); };
        Journal.Clear();
        a.Play("Run");
        // Run has no exit here: the deferred fade starts from Run, which stays current until the
        // 0.2 s have passed.
        Assert.Equal(["Idle.exit", "Run.enter", "Jump.enter"], Journal);
        Assert.Equal(c.Run.NameHash, Current(a));
        Assert.Equal(c.Jump.NameHash, a.GetNextAnimatorStateInfo(0).ShortNameHash);
        a.Evaluate(0.25f);
        Assert.Equal(c.Jump.NameHash, Current(a));
    }

    [Fact]
    public void PlayFromTheExitCallAtTheEndOfAFadeSwitchesOnce()
    {
        var c = Reactive();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        a.CrossFadeInFixedTime("Run", 0.2f);
        Reacting.OnExit = (animator, label) => { if (label == "Idle") animator.Play("Jump"); };
        // Run was already entered when the fade began, so clearing now leaves only the calls made
        // at its end.
        Journal.Clear();
        a.Evaluate(0.25f);                       // the fade ends: Idle leaves and asks for Jump
        // Each state leaves once, although Play was called while the fade was still finishing. Run
        // becomes current first and is then left for Jump.
        Assert.Equal(["Idle.exit", "Run.exit", "Jump.enter"], Journal);
        Assert.Equal(c.Jump.NameHash, Current(a));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void StatesThatKeepSwitchingFromTheirEnterCallsAreStoppedWithAWarning()
    {
        var c = Reactive();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        // Run asks for Jump and Jump asks for Run, so the chain never ends by itself.
        Reacting.OnEnter = (animator, label) => animator.Play(label == "Run" ? "Jump" : "Run");
        a.Play("Run");
        // Staying under 200 proves that the animator stopped the chain, not the cap in the hooks.
        Assert.True(Reacting.Calls < 200, $"{Reacting.Calls} calls");
        Assert.Contains(_driver.Logs, l => l.Type == LogType.Warning && l.Message.Contains("kept switching"));
        Reacting.OnEnter = null;
        a.Play("Idle");                          // the layer works as before once the calls stop asking
        Assert.Equal(c.Idle.NameHash, Current(a));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ACrossFadeWithoutAFiniteDurationSwitchesAtOnce(float duration)
    {
        var c = new Controller();
        var a = Make(c.Asset);
        a.Evaluate(0.1f);
        // A fade measured against NaN or infinity could never reach its end, so the switch has to
        // be immediate, without an Evaluate.
        a.CrossFade("Run", duration);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(c.Run.NameHash, Current(a));
        a.CrossFadeInFixedTime("Idle", duration);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(c.Idle.NameHash, Current(a));

        // A transition authored with such a duration switches too, and later ones are still taken.
        c.Idle.Transitions[0].Duration = duration;
        a.SetFloat("speed", 1f);
        a.Evaluate(0.1f);
        Assert.Equal(c.Run.NameHash, Current(a));
        // Coming back through Run's ordinary transition shows that the layer is not stuck in an
        // endless fade.
        a.SetFloat("speed", 0f);
        a.Evaluate(0.1f);
        Assert.Equal(c.Idle.NameHash, Current(a));
    }
}
