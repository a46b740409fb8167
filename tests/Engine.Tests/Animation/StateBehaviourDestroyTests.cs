/*
 * Checks that destroying an animator reaches the behaviour copies it runs. A state with one
 * counting behaviour is played for two frames, then its game object is destroyed and one more
 * frame is stepped.
 */
using Engine.Animation;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>State behaviour copies hear the end of their animator.</summary>
public sealed class StateBehaviourDestroyTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    private sealed class Counting : StateMachineBehaviour
    {
        /// <summary>
        /// Static, because the animator runs copies that the test holds no reference to. They
        /// outlive a test, so the test zeroes them first.
        /// </summary>
        public static int Entered, Destroyed;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entered++;

        public override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void DestroyingTheAnimatorCallsEachRunningCopyOnce()
    {
        Counting.Entered = Counting.Destroyed = 0;
        var controller = new AnimatorController("m");
        var state = controller.AddLayer("Base").AddState("Idle", new AnimationClip("idle") { Length = 1f });
        state.Behaviours.Add(new Counting());
        var animator = new GameObject("m").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        _driver.Step(2);
        Assert.Equal(1, Counting.Entered);
        EngineObject.Destroy(animator.GameObject);
        // The count is read only after another frame, so OnDestroy need not run inside Destroy
        // itself.
        _driver.Step();
        Assert.Equal(1, Counting.Destroyed);
    }
}
