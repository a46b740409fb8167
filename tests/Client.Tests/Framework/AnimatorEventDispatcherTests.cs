/*
 * Checks how named animator events travel from a dispatch to their handlers. Most tests drive one
 * dispatcher directly and compare the recorded trace, which shows order, parameter and state in
 * one string. The later ones go through the Animator extension methods, which create the
 * dispatcher on demand, and through the action that fires an event. The last test covers looking
 * up clips by name, with and without an override controller.
 */
using Engine.Animation;
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class AnimatorEventDispatcherTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly List<string> trace = new();
    private readonly AnimatorEventDispatcher dispatcher;
    /// <summary>
    /// The second value, 22, is the ShortNameHash that the recorders write, so a trace ending in 22
    /// shows that the state info arrived unchanged.
    /// </summary>
    private static readonly AnimatorStateInfo Info = new(11, 22, 33, 0.5f, 2f, 1f, 1f, true);

    public AnimatorEventDispatcherTests() => dispatcher = new GameObject("actor").AddComponent<AnimatorEventDispatcher>();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call builds a new delegate over its own label, so two recorders are not equal and one
    /// cannot be unlistened by passing another.
    /// </summary>
    private AnimatorEventHandler Recorder(string label) => (param, info) => trace.Add($"{label}:{param}:{info.ShortNameHash}");

    [Fact]
    public void HandlersRunInRegistrationOrderWithTheSameParameterAndState()
    {
        var first = Recorder("first");
        // ListenEvent hands back the handler it was given, so an inline handler can be kept for a
        // later UnlistenEvent.
        Assert.Same(first, dispatcher.ListenEvent("end", first));
        dispatcher.ListenEvent("end", Recorder("second"));
        dispatcher.ListenEvent("enter", Recorder("other"));

        dispatcher.DispatchEvent("end", "attack", Info);
        // Dispatching a name without listeners does nothing.
        dispatcher.DispatchEvent("nobody", "x", Info);
        Assert.Equal(["first:attack:22", "second:attack:22"], trace);
    }

    [Fact]
    public void ChangesMadeDuringADispatchCountFromTheNextOne()
    {
        // Declared as null first because the lambda has to name itself in order to unlisten.
        AnimatorEventHandler? self = null;
        self = (p, _) =>
        {
            trace.Add("self " + p);
            dispatcher.UnlistenEvent("end", self!);
            dispatcher.ListenEvent("end", Recorder("late"));
        };
        dispatcher.ListenEvent("end", self);
        dispatcher.ListenEvent("end", Recorder("stays"));

        dispatcher.DispatchEvent("end", "1", Info);
        // The running dispatch keeps the handlers it started with: "stays" is not skipped when
        // "self" removes itself, and "late" has to wait for the next dispatch.
        Assert.Equal(["self 1", "stays:1:22"], trace);
        trace.Clear();
        dispatcher.DispatchEvent("end", "2", Info);
        Assert.Equal(["stays:2:22", "late:2:22"], trace);
    }

    [Fact]
    public void UnlistenRemovesTheLastRegistrationAndForgetsEmptyNames()
    {
        var h = Recorder("h");
        dispatcher.ListenEvent("end", h);
        var between = dispatcher.ListenEvent("end", Recorder("between"));
        dispatcher.ListenEvent("end", h);
        // The list is h, between, h. Removing the last h leaves h before between; removing the
        // first would have swapped the order in the trace.
        dispatcher.UnlistenEvent("end", h);
        // A handler that was not registered and an unknown name are both ignored without an error.
        dispatcher.UnlistenEvent("end", Recorder("never added"));
        dispatcher.UnlistenEvent("unknown", h);
        dispatcher.DispatchEvent("end", "p", Info);
        Assert.Equal(["h:p:22", "between:p:22"], trace);

        dispatcher.UnlistenEvent("end", h);
        trace.Clear();
        dispatcher.DispatchEvent("end", "p", Info);
        Assert.Equal(["between:p:22"], trace);
        // When the last handler of a name goes, the name itself is forgotten, and unlistening once
        // more does no harm.
        dispatcher.UnlistenEvent("end", between);
        Assert.False(dispatcher.IsListening("end"));
        dispatcher.UnlistenEvent("end", between);
    }

    [Fact]
    public void AWaitCompletesOnceAtTheNextDispatchEvenWhenItThrows()
    {
        dispatcher.WaitEvent("end", Recorder("wait"));
        dispatcher.DispatchEvent("end", "a", Info);
        dispatcher.DispatchEvent("end", "b", Info);
        Assert.Equal(["wait:a:22"], trace);

        dispatcher.WaitEvent("end", (_, _) => throw new InvalidOperationException("boom"));
        // The exception reaches the caller of the dispatch, but the wait is already used up: the
        // next dispatch neither throws nor records anything.
        Assert.Throws<InvalidOperationException>(() => dispatcher.DispatchEvent("end", "c", Info));
        dispatcher.DispatchEvent("end", "d", Info);
        Assert.Single(trace);
        Assert.Throws<ArgumentNullException>(() => dispatcher.WaitEvent("end", null!));
    }

    /// <summary>
    /// Handlers are not isolated from one another. An exception leaves the dispatch at once and the
    /// handlers registered after the failing one do not run.
    /// </summary>
    [Fact]
    public void AThrowingHandlerEndsTheDispatch()
    {
        dispatcher.ListenEvent("end", (_, _) => throw new InvalidOperationException("boom"));
        dispatcher.ListenEvent("end", Recorder("after"));
        Assert.Throws<InvalidOperationException>(() => dispatcher.DispatchEvent("end", "p", Info));
        Assert.Empty(trace);
    }

    [Fact]
    public void ExtensionsAddTheDispatcherButAnActionNeverDoes()
    {
        var animator = new GameObject("model").AddComponent<Animator>();
        // Firing an action on an animator without a dispatcher loses the event and must not add
        // the component.
        new AnimatorAction("end", "lost").TriggerAction(animator, Info);
        Assert.Null(animator.GetComponent<AnimatorEventDispatcher>());

        var h = animator.ListenEvent("end", Recorder("listener"));
        animator.WaitEvent("end", Recorder("once"));
        var added = animator.GetComponent<AnimatorEventDispatcher>();
        Assert.NotNull(added);

        new AnimatorAction("end", "p").TriggerAction(animator, Info);
        animator.UnlistenEvent("end", h);
        // Nobody is left to receive "q": the listener was removed and the wait was used up by "p".
        new AnimatorAction("end", "q").TriggerAction(animator, Info);
        Assert.Equal(["listener:p:22", "once:p:22"], trace);
        Assert.Same(added, animator.GetComponent<AnimatorEventDispatcher>());
        // Listen, wait and unlisten share one dispatcher; a second one would split the handlers
        // between components.
        Assert.Single(animator.GameObject.GetComponents<AnimatorEventDispatcher>());
    }

    [Fact]
    public void GetAnimationClipFindsByExactNameAndThroughOverrides()
    {
        var animator = new GameObject("model").AddComponent<Animator>();
        // An animator without a controller gives null, not an exception.
        Assert.Null(animator.GetAnimationClip("idle"));

        var controller = new AnimatorController("c");
        var layer = controller.AddLayer("Base");
        var idle = new AnimationClip("idle");
        var run = new AnimationClip("run");
        layer.AddState("Idle", idle);
        layer.AddState("Run", run);
        animator.RuntimeAnimatorController = controller;
        Assert.Same(run, animator.GetAnimationClip("run"));
        // The search uses clip names, not state names, and respects case: "Run" is the state,
        // "run" its clip.
        Assert.Null(animator.GetAnimationClip("Run"));
        Assert.Null(animator.GetAnimationClip("walk"));

        var sword = new AnimationClip("sword_idle");
        var over = new AnimatorOverrideController(controller);
        // The override is keyed by the original clip's name. A lookup of "idle" then returns the
        // replacement, while the replacement's own name finds nothing.
        over["idle"] = sword;
        animator.RuntimeAnimatorController = over;
        Assert.Same(sword, animator.GetAnimationClip("idle"));
        Assert.Same(run, animator.GetAnimationClip("run"));
        Assert.Null(animator.GetAnimationClip("sword_idle"));
    }
}
