/*
 * Checks that an AnimatorSynchronizer copies parameter values from a source Animator to the
 * Animator on its own object, and only those it lists by name. The constructor gives one
 * controller four parameters, and both the mount and the rider use it, so both sides know the same
 * names. The test then steps the world through four situations in turn: no source, a live source,
 * a disabled synchronizer and a destroyed source.
 */
using Engine.Animation;
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class AnimatorSynchronizerTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly AnimatorController controller = new("body");

    public AnimatorSynchronizerTests()
    {
        controller.AddParameter("ride", AnimatorControllerParameterType.Bool);
        controller.AddParameter("gait", AnimatorControllerParameterType.Int);
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("unlisted", AnimatorControllerParameterType.Float);
        controller.AddLayer("Base").AddState("Idle");
    }

    public void Dispose() => world.Dispose();

    private Animator Make(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void CopiesTheListedParametersEachFrameOnlyWhileItHasASource()
    {
        var mount = Make("mount");
        var rider = GameObject.CreateTemplate("rider");
        rider.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var sync = rider.AddComponent<AnimatorSynchronizer>();
        sync.booleanParams = ["ride"];
        sync.integerParams = ["gait"];
        sync.floatParams = ["speed"];
        var follower = EngineObject.Instantiate(rider).GetComponent<AnimatorSynchronizer>()!;
        var target = follower.GetComponent<Animator>()!;
        // The clone's list is already null although the template's was set, yet speed is still
        // copied below, so the names must have been taken over in another form by now.
        Assert.Null(follower.floatParams);

        mount.SetBool("ride", true);
        mount.SetInteger("gait", 3);
        mount.SetFloat("speed", 2.5f);
        mount.SetFloat("unlisted", 9f);
        world.Step(2);
        Assert.False(target.GetBool("ride"));

        follower.source = mount;
        world.Step();
        Assert.True(target.GetBool("ride"));
        Assert.Equal(3, target.GetInteger("gait"));
        Assert.Equal(2.5f, target.GetFloat("speed"));
        // The target has this parameter too and the mount holds 9, so a 0 here shows that the name
        // lists decide what is copied.
        Assert.Equal(0f, target.GetFloat("unlisted"));

        follower.Enabled = false;
        mount.SetFloat("speed", 4f);
        world.Step();
        Assert.Equal(2.5f, target.GetFloat("speed"));

        follower.Enabled = true;
        // With its source gone the target must keep 2.5, the last copied value, and the frames
        // must raise no error.
        EngineObject.DestroyImmediate(mount.GameObject);
        world.Step(2);
        Assert.Equal(2.5f, target.GetFloat("speed"));
        Assert.Empty(world.Errors);
    }
}
