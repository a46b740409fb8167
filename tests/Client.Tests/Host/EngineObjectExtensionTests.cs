/*
 * Exercises helpers that sit on top of engine objects: a component that copies a target's
 * transform, extension methods called from Lua, and animator helpers that restore state or sample
 * clips. Tests build their objects in code inside one EngineWorld, and time moves on when they
 * call Step. Follower and Model create the two recurring set-ups, so a change to either shifts the
 * expected numbers in the tests that use it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Scripting;
using Game;

namespace Client.Tests.Host;

public sealed class EngineObjectExtensionTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance, because rotations and scaling leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The target is assigned before setUp runs, so setUp can override what SetTarget has done; the
    /// first copy happens in the next world step.
    /// </summary>
    private static TransformByTarget Follower(Transform target, Action<TransformByTarget>? setUp = null)
    {
        var follower = new GameObject("follower").AddComponent<TransformByTarget>();
        follower.SetTarget(target);
        setUp?.Invoke(follower);
        return follower;
    }

    [Fact]
    public void AFollowerTakesTheChosenAxesTheOffsetAndItsPrecisionAfterTheFrameUpdates()
    {
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(1, 2, 3);
        // X and Z are not followed, so their offsets of 5 have no effect either. Y becomes 2 + 1 =
        // 3 and the follower ends at (9, 3, 9).
        var onlyY = Follower(target, f => (f.SyncPositionX, f.SyncPositionZ, f.PositionOffset) = (false, false, new Vector3(5, 1, 5)));
        onlyY.Transform.Position = new Vector3(9, 0, 9);
        // Moves smaller than the precision are ignored, measured from the last position taken
        // over.
        var coarse = Follower(target, f => f.SyncPositionPrecision = 0.5f);
        var local = Follower(target, f => (f.LocalOffset, f.PositionOffset, f.SyncRotation, f.SyncScale) = (true, new Vector3(0, 0, 1), true, true));
        local.RotationOffset = new Vector3(0, 10, 0);
        world.Step();
        Near(new Vector3(9, 3, 9), onlyY.Transform.Position);
        Near(new Vector3(1, 2, 3), coarse.Transform.Position);

        target.Rotation = Mathx.Euler(0, 90, 0);
        target.LocalScale = new Vector3(2, 2, 2);
        target.Position = new Vector3(1.3f, 2, 3);
        world.Step();
        // The target moved 0.3 from x = 1, less than 0.5, so the follower stays.
        Near(new Vector3(1, 2, 3), coarse.Transform.Position);
        // The offset (0, 0, 1) is in the target's space: scaled by 2 and turned 90 degrees about
        // Y, it becomes (2, 0, 0) in the world.
        Near(new Vector3(1.3f + 2, 2, 3), local.Transform.Position);
        // The rotation offset adds to the target's own turn: 90 + 10 = 100 degrees.
        Near(new Vector3(0, 100, 0), local.Transform.EulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), local.Transform.LocalScale);
        target.Position = new Vector3(1.6f, 2, 3);
        world.Step();
        // Now the target is 0.6 away from the kept position. The follower takes the exact 1.6; the
        // precision is a threshold and not a grid to round to.
        Near(new Vector3(1.6f, 2, 3), coarse.Transform.Position);

        // Without a target the follower keeps its last position instead of jumping to the origin.
        coarse.SetTarget(null);
        target.Position = Vector3.Zero;
        world.Step();
        Near(new Vector3(1.6f, 2, 3), coarse.Transform.Position);
    }

    [Fact]
    public void AFollowerCanFindTheMainCameraByTagWhenItWakes()
    {
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 7, 0);
        var go = new GameObject("follower");
        // The object is switched off first, so that Awake waits until findType has been set; on an
        // active object it would run inside AddComponent.
        go.SetActive(false);
        var follower = go.AddComponent<TransformByTarget>();
        // The field is not public and is set by reflection, since no target is assigned here and
        // the component must look for one itself.
        typeof(TransformByTarget).GetField("findType", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(follower, TransformByTarget.FindType.MainCamera);
        go.SetActive(true);
        world.Step();
        Near(new Vector3(0, 7, 0), go.Transform.Position);
    }

    [Fact]
    public void ScriptsMoveFindResetAndSwitchObjectsThroughTheBoundMethods()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        // The extension classes are bound explicitly so that a script can call their methods on
        // the objects with a colon.
        lua.Bind(typeof(Game.GameObjectExtensions), typeof(GameObjectStaticExtensions), typeof(Game.ComponentExtensions), typeof(Game.AnimatorExtensions));
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform);
        var gone = new GameObject("gone");
        // The C# reference stays non-null after the destroy, so the array below holds a live
        // object, a null and a destroyed one; the last two must be skipped without an error.
        EngineObject.DestroyImmediate(gone);
        lua["root"] = root;
        lua["objs"] = new GameObject?[] { arm, null, gone };
        var results = lua.DoString("""
            local hand = root:FindChild('arm/hand')
            hand:SetPosition(1, 2, 3)
            hand:SetLocalScale(2, 2, 2)
            local x, y, z = hand:GetPositionEx()
            local copy = hand:Clone(root, true)
            copy:SetAsFirstSibling()
            GameObjectStaticExtensions.SetGameObjectsActive(objs, false)
            return x + y + z, copy:GetSiblingIndex(), copy:GetParent() == root, root:FindChild('nothing') == nil, copy:GetPosition().y
            """);
        // The values in order: 1 + 2 + 3 = 6; index 0 after the move to the front; root as the
        // clone's parent; nil for an unknown child; and y = 2, so the clone kept its world
        // position.
        Assert.Equal(new object?[] { 6.0, 0.0, true, true, 2.0 }, results);
        Assert.False(arm.ActiveSelf);

        hand.ResetTransform();
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (hand.Transform.LocalPosition, hand.Transform.LocalRotation, hand.Transform.LocalScale));
        var animator = root.AddComponent<Animator>();
        // The hand is active itself but not in the scene, because the script switched off its
        // parent arm.
        Assert.Equal((true, false, false), (animator.GetObjActive(), arm.GetComponent<Transform>()!.GetObjActive(), hand.Transform.GetObjActiveInScene()));
        // A null array has to be accepted; the test passes if nothing is thrown.
        GameObjectStaticExtensions.SetGameObjectsActive(null, true);
    }

    /// <summary>
    /// Builds an animator with one parameter of each type plus a second trigger. Idle moves local x
    /// from 0 to 10 within one second, and Run lasts two seconds without curves. State names and
    /// clip names differ ("Idle" plays "d_idle"), which matters for the override test.
    /// </summary>
    private static (Animator Animator, AnimatorController Controller) Model(GameObject go)
    {
        var controller = new AnimatorController("model");
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("combo", AnimatorControllerParameterType.Int);
        controller.AddParameter("armed", AnimatorControllerParameterType.Bool);
        controller.AddParameter("attack", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("hit", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idleClip = new AnimationClip("d_idle") { Length = 1f };
        idleClip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        layer.AddState("Idle", idleClip).Loop = true;
        var run = layer.AddState("Run", new AnimationClip("d_run") { Length = 2f });
        run.Loop = true;
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (animator, controller);
    }

    [Fact]
    public void ARehydratedAnimatorComesBackInItsStateWithItsParametersAndASetTrigger()
    {
        var go = new GameObject("model");
        var (animator, _) = Model(go);
        go.AddComponent<RehydrateAnimator>();
        // Lets the new component and the animator start up before their state is changed.
        world.Step();
        animator.Play("Run", 0, 0.25f);
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("combo", 3);
        animator.SetBool("armed", true);
        animator.SetTrigger("attack");
        go.Transform.LocalPosition = new Vector3(4, 0, 0);

        // Switching off and on without a step between them is the whole test: the state must be
        // saved while going off and restored while coming on.
        go.SetActive(false);
        go.SetActive(true);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.25f, info.NormalizedTime, 3);
        // The attack trigger was set but not yet consumed and must come back set, while hit was
        // not set and must not appear.
        Assert.Equal((2.5f, 3, true, true, false), (animator.GetFloat("speed"), animator.GetInteger("combo"), animator.GetBool("armed"), animator.GetBool("attack"), animator.GetBool("hit")));

        // The counter-check: the same model without RehydrateAnimator loses its Run state, so the
        // restore above is the component's work.
        var plain = new GameObject("plain");
        var (without, _) = Model(plain);
        world.Step();
        without.Play("Run");
        plain.SetActive(false);
        plain.SetActive(true);
        Assert.False(without.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void OverrideClipsAreSampledOnAnObjectAndParametersAreFoundByNameOrHash()
    {
        var go = new GameObject("model");
        var (animator, controller) = Model(go);
        Assert.True(animator.HasParamter("armed"));
        // Parameter names are case-sensitive.
        Assert.False(animator.HasParamter("Armed"));
        Assert.True(animator.HasParamter(Animator.StringToHash("combo")));

        var target = new GameObject("target");
        // Sampling needs an override controller. With the plain one an error is logged and the
        // target keeps its position.
        animator.SampleAnim(target, "idle", 0.5f);
        Assert.Contains(world.Errors, e => e.Contains("AnimatorOverrideController"));
        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);

        var over = new AnimatorOverrideController(controller);
        var swing = new AnimationClip("swing") { Length = 1f };
        swing.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 0, 1, 4));
        over["d_idle"] = swing;
        animator.RuntimeAnimatorController = over;
        animator.SampleAnim(target, "idle", 0.5f);
        // Half way along the swing curve, y is 2 on its way from 0 to 4. The x of 0 shows that the
        // replaced idle clip, which would give 5, was not sampled.
        Near(new Vector3(0, 2, 0), target.Transform.LocalPosition);
        // A clip name that is not found must not throw.
        animator.SampleAnim(target, "nothing", 0.5f);
    }
}
