/*
 * Checks the behaviours attached to animator states: timed events, actions on enter and exit, and
 * trigger resets. Some tests call a behaviour's enter and update methods directly with made-up
 * state times; others run a small three-state controller and step it. In both cases listeners on
 * the animator write what fired into one list. The last test sends the behaviours through the
 * serialized controller form and expects them to work the same afterwards.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Serialization;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class AnimatorStateBehaviourTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly List<string> fired = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The controller may be null when a test calls the behaviour itself. Each record holds the
    /// event name, its parameter and the normalized time at firing, rounded to two decimals.
    /// </summary>
    private Animator Listening(RuntimeAnimatorController? controller, params string[] names)
    {
        var animator = new GameObject("model").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        foreach (var name in names)
            animator.ListenEvent(name, (p, info) => fired.Add($"{name} {p} {info.NormalizedTime:0.##}"));
        return animator;
    }

    private static AnimatorTimelineBehaviour Timeline(params (float At, string Param)[] events)
    {
        var b = new AnimatorTimelineBehaviour();
        b.SetEvents(events.Select(e => new AnimatorTimelineBehaviour.TimelineEvent(e.At, new AnimatorAction("hit", e.Param))).ToArray());
        return b;
    }

    /// <summary>
    /// The time is normalized: 1.35 means the second pass through the clip, 35 percent in.
    /// </summary>
    private static AnimatorStateInfo At(float t, bool loop) => new(1, 2, 3, t, 1f, 1f, 1f, loop);

    /// <summary>
    /// Each row holds the event time, the loop flag, the update times and the times at which it
    /// must fire. With 0.25 looping, 1.2 is too early in the second cycle and 1.35 fires. An event
    /// time of 1.5 skips the first cycle: it fires at 1.5, then from 2.5 and 3.5 on. Without
    /// looping, 0.5 fires once at 0.6 and not again at 1.7.
    /// </summary>
    public static TheoryData<float, bool, float[], float[]> Cycles() => new()
    {
        { 0.25f, true, [0.3f, 1.2f, 1.35f, 2.4f], [0.3f, 1.35f, 2.4f] },
        { 1.0f, true, [0.5f, 1.02f, 1.5f, 2.03f], [1.02f, 2.03f] },
        { 1.5f, true, [1.4f, 1.5f, 2.0f, 2.6f, 3.49f, 3.5f], [1.5f, 2.6f, 3.5f] },
        { 0.5f, false, [0.3f, 0.6f, 0.9f, 1.7f, 2.5f], [0.6f] },
        { 0f, false, [0f, 0.5f, 1.2f, 2.5f], [0f] },
        // A late first firing (a long frame) counts its cycle from the next whole number on.
        { 0.5f, true, [2.2f, 3.3f, 3.6f], [2.2f, 3.6f] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void TimelineEventsFireOncePerCycleOrOncePerEntry(float at, bool loop, float[] updates, float[] expected)
    {
        var animator = Listening(null, "hit");
        var timeline = Timeline((at, "p"));
        // The same behaviour is entered twice. The second pass gives the same result only if
        // entering clears the marks left by the first.
        for (int entry = 0; entry < 2; entry++)
        {
            fired.Clear();
            timeline.OnStateEnter(animator, At(0f, loop), 0);
            foreach (float t in updates) timeline.OnStateUpdate(animator, At(t, loop), 0);
            Assert.Equal(expected.Select(t => $"hit p {t:0.##}"), fired);
        }
    }

    [Fact]
    public void EventsDueInOneUpdateFireInArrayOrder()
    {
        var animator = Listening(null, "hit");
        // The entry at 0.2 stands before the one at 0.1. Both are due in the update at 0.3, and
        // they fire in array order, not by time.
        var timeline = Timeline((0.2f, "b"), (0.1f, "a"), (0.9f, "late"));
        timeline.OnStateEnter(animator, At(0f, true), 0);
        timeline.OnStateUpdate(animator, At(0.3f, true), 0);
        Assert.Equal(["hit b 0.3", "hit a 0.3"], fired);
        // A fired entry stores the time of the update that fired it, 0.3, not its own time; -1
        // marks an entry that has not fired since the state was entered.
        Assert.Equal([0.3f, 0.3f, -1f], timeline.TimelineEvents!.Select(e => e.TriggeredTime));
    }

    private sealed class Model
    {
        public readonly AnimatorController Controller = new("model");
        public readonly AnimatorState Idle, Run, Attack;

        /// <summary>
        /// Each test builds its own controller because it attaches behaviours to the states. Idle
        /// is added first and is the state an animator starts in; Idle and Run are set to loop.
        /// </summary>
        public Model()
        {
            Controller.AddParameter("attack", AnimatorControllerParameterType.Trigger);
            Controller.AddParameter("hit", AnimatorControllerParameterType.Trigger);
            var layer = Controller.AddLayer("Base");
            Idle = layer.AddState("Idle", Clip("idle"));
            Idle.Loop = true;
            Run = layer.AddState("Run", Clip("run"));
            Run.Loop = true;
            Attack = layer.AddState("Attack", Clip("attack"));
        }

        /// <summary>
        /// A length of one second makes Evaluate(0.25f) advance the normalized time by 0.25.
        /// </summary>
        private static AnimationClip Clip(string name) => new(name) { Length = 1f };
    }

    [Fact]
    public void ARunningAnimatorFiresTimelineEventsAcrossCyclesAndAgainAfterReentry()
    {
        var model = new Model();
        model.Run.Behaviours.Add(Timeline((0.5f, "step")));
        model.Attack.Behaviours.Add(Timeline((0.5f, "swing")));
        var animator = Listening(model.Controller, "hit");

        animator.Play("Run");
        // Twelve quarter steps cover three cycles of Run, with one event in each.
        for (int i = 0; i < 12; i++) animator.Evaluate(0.25f);
        Assert.Equal(["hit step 0.5", "hit step 1.5", "hit step 2.5"], fired);

        fired.Clear();
        animator.Play("Attack");
        // Eight steps reach twice the clip length, yet the attack fires once because it does not
        // loop. Playing it again re-enters the state and arms the event for a second firing.
        for (int i = 0; i < 8; i++) animator.Evaluate(0.25f);
        animator.Play("Attack");
        for (int i = 0; i < 3; i++) animator.Evaluate(0.25f);
        Assert.Equal(["hit swing 0.5", "hit swing 0.5"], fired);
    }

    [Fact]
    public void StateActionsFireOnEnterAndExitWithTheStateThatFired()
    {
        var model = new Model();
        var actions = new AnimatorStateBehaviour
        {
            enterActions = [new AnimatorAction("enter", "idle"), new AnimatorAction("sound", "breath")],
            exitActions = [new AnimatorAction("end", "idle")],
        };
        model.Idle.Behaviours.Add(actions);
        // A behaviour without any actions has to pass through enter and exit quietly.
        model.Run.Behaviours.Add(new AnimatorStateBehaviour());
        var animator = new GameObject("model").AddComponent<Animator>();
        animator.RuntimeAnimatorController = model.Controller;
        foreach (var name in new[] { "enter", "sound", "end" })
            animator.ListenEvent(name, (p, info) => fired.Add($"{name} {p} {info.ShortNameHash == model.Idle.NameHash}"));

        // The first evaluation enters Idle. The two Play calls take effect at once, so leaving and
        // re-entering Idle is recorded without another evaluation.
        animator.Evaluate(0.1f);
        animator.Play("Run");
        animator.Play("Idle");
        Assert.Equal(["enter idle True", "sound breath True", "end idle True", "enter idle True", "sound breath True"], fired);
    }

    /// <summary>
    /// Run clears "attack" on enter and "hit" on exit. "hit" therefore survives entering Run, and
    /// "attack", set again inside Run, survives leaving it. Two animators share the controller,
    /// which shows that the resets work for the second one as well.
    /// </summary>
    [Fact]
    public void ResetBehaviourClearsItsTriggersOnEnterAndExitOfEveryAnimator()
    {
        var model = new Model();
        model.Run.Behaviours.Add(new AnimatorResetBehaviour { enterResets = ["attack"], exitResets = ["hit"] });
        var a = new GameObject("a").AddComponent<Animator>();
        var b = new GameObject("b").AddComponent<Animator>();
        foreach (var animator in new[] { a, b })
        {
            animator.RuntimeAnimatorController = model.Controller;
            animator.Evaluate(0.1f);
            animator.SetTrigger("attack");
            animator.SetTrigger("hit");
            animator.Play("Run");
            Assert.False(animator.GetBool("attack"));
            Assert.True(animator.GetBool("hit"));
            animator.SetTrigger("attack");
            animator.Play("Idle");
            Assert.False(animator.GetBool("hit"));
            Assert.True(animator.GetBool("attack"));
        }
        // The authored behaviour keeps its names; each animator hashed its own copy.
        Assert.Equal(["attack"], ((AnimatorResetBehaviour)model.Run.Behaviours[0]).enterResets!);
    }

    [Fact]
    public void AuthoredEventsSurviveTheControllerDocument()
    {
        // The assembly is allowed before the document is read, so that its behaviour types can be
        // created from it.
        AuthoredTypes.Allow(typeof(AnimatorTimelineBehaviour).Assembly);
        var model = new Model();
        model.Run.Behaviours.Add(Timeline((0.5f, "step")));
        model.Run.Behaviours.Add(new AnimatorStateBehaviour { enterActions = [new AnimatorAction("enter", "run")] });
        model.Run.Behaviours.Add(new AnimatorResetBehaviour { enterResets = ["attack"] });

        var problems = new List<string>();
        // Any part that cannot be restored would be reported in problems, so an empty list is
        // checked before the restored controller is run.
        var read = AnimatorControllerData.From(model.Controller).ToController("model", problems);
        Assert.Empty(problems);
        var animator = Listening(read, "hit", "enter");
        animator.Evaluate(0.1f);
        animator.SetTrigger("attack");
        animator.Play("Run");
        animator.Evaluate(0.5f);
        // The enter action fires at time 0, the timeline event after half a clip, and the reset
        // has cleared "attack": all three behaviours came through with their data.
        Assert.Equal(["enter run 0", "hit step 0.5"], fired);
        Assert.False(animator.GetBool("attack"));
    }
}
