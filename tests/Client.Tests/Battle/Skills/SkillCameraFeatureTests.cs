/*
 * Runs camera clips and camera shakes on one virtual camera and checks that the camera is given
 * back afterwards. The constructor builds a rig, the camera under it and an anchor, and hooks the
 * static SkillManager delegates through which the features find camera and anchor. The Anim and
 * Shake helpers create and initialise an instance; a test then triggers it, steps the world and
 * looks at the camera's parent and pose. A shake, or a clip at an anchor, hangs the camera under a
 * temporary object, which must be gone once the effect ends, is released or loses its camera.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.VirtualCameras;
using Game;
using TestKit;

namespace Client.Tests.Battle.Skills;

/// <summary>Camera clips and camera shakes on the battle's virtual camera.</summary>
public sealed class SkillCameraFeatureTests : IDisposable
{
    /// <summary>
    /// Half a second, the length of both the clip and the shake, is five steps; the step counts
    /// below follow from that.
    /// </summary>
    private readonly EngineWorld world = new(frameTime: 0.1f);
    private readonly VirtualCamera camera;
    private readonly Transform rig;
    private readonly Transform anchor;

    public SkillCameraFeatureTests()
    {
        rig = new GameObject("rig").Transform;
        rig.Position = new Vector3(0, 10, 0);
        camera = new GameObject("vcam").AddComponent<VirtualCamera>();
        camera.FieldOfView = 50f;
        camera.Transform.SetParent(rig, false);
        // None of these local values is a default, so a camera that was merely reset would fail
        // AssertRestoredUnder.
        camera.Transform.LocalPosition = new Vector3(1, 2, 3);
        camera.Transform.LocalRotation = Mathx.Euler(10, 20, 0);
        camera.Transform.LocalScale = new Vector3(2, 2, 2);
        anchor = new GameObject("anchor").Transform;
        anchor.Position = new Vector3(100, 0, 0);
        SkillManager.GetVirtualCameraDel = () => camera;
        SkillManager.GetAnchorPosDel = (_, _, list) =>
        {
            list.Add(anchor);
            return false;
        };
    }

    public void Dispose()
    {
        SkillManager.GetVirtualCameraDel = null;
        SkillManager.GetAnchorPosDel = null;
        world.Dispose();
    }

    /// <summary>
    /// Both curves run for 0.5 s: at 0.3 s, z is 16 and the field of view 32. The z range of 10 to
    /// 20 stays clear of the camera's own 3, so a clip that was not undone shows up.
    /// </summary>
    private static AnimationClip Push()
    {
        var clip = new AnimationClip("cam_push");
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0f, 10f, 0.5f, 20f));
        clip.SetCurve("", typeof(VirtualCamera), VirtualCamera.LensFieldOfView, AnimationCurve.Linear(0f, 50f, 0.5f, 20f));
        return clip;
    }

    /// <summary>
    /// The clip is set on the feature directly, so nothing has to load. Init comes before any
    /// Trigger.
    /// </summary>
    private static SkillFeatureCameraAnimInst Anim(SkillPosAnchor anchor)
    {
        var feature = new SkillFeatureCameraAnim { animName = "cam_push", posAnchor = anchor, AnimClip = Push() };
        var inst = (SkillFeatureCameraAnimInst)SkillFeatureInst.Create(feature, 0)!;
        inst.Init();
        return inst;
    }

    /// <summary>
    /// Compares the parent and the local values, not the world pose. Rotations are compared by the
    /// angle between them, since a quaternion and its negative stand for the same rotation.
    /// </summary>
    private void AssertRestoredUnder(Transform? parent)
    {
        var t = camera.Transform;
        Assert.Same(parent, t.Parent);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition, new VectorNear());
        Assert.True(Mathx.Angle(Mathx.Euler(10, 20, 0), t.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale, new VectorNear());
        Assert.Equal(50f, camera.FieldOfView);
    }

    [Fact]
    public void AClipInPlaceAnimatesTheCameraAndPutsItsPoseAndFieldOfViewBack()
    {
        var inst = Anim(SkillPosAnchor.ZeroPoint);
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(4);
        Assert.Same(rig, camera.Transform.Parent);
        Assert.InRange(camera.Transform.LocalPosition.Z, 10.5f, 19.5f);
        Assert.InRange(camera.FieldOfView, 21f, 49f);
        world.Step(5);
        AssertRestoredUnder(rig);
        Assert.True(inst.IsComplete());
    }

    [Fact]
    public void AClipAtAnAnchorFollowsATemporaryObjectAndReturnsUnderTheFormerParent()
    {
        var inst = Anim(SkillPosAnchor.EachRoot);
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(2);
        var attach = camera.Transform.Parent!;
        Assert.NotSame(rig, attach);
        Assert.Equal(anchor.Position, attach.Position);
        anchor.Position = new Vector3(0, 0, 50); // placed once, not followed
        world.Step(8);
        AssertRestoredUnder(rig);
        // An engine object converts to false once it is destroyed, though the C# reference is not
        // null.
        Assert.False(attach);

        // A root camera comes back as a root with its old pose.
        camera.Transform.SetParent(null, false);
        camera.Transform.LocalPosition = new Vector3(1, 2, 3);
        var again = Anim(SkillPosAnchor.EachRoot);
        again.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(10);
        AssertRestoredUnder(null);
    }

    [Fact]
    public void ReleasingInTheMiddleOfTheClipStopsItAndPutsTheCameraBack()
    {
        var inst = Anim(SkillPosAnchor.EachRoot);
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(3);
        var attach = camera.Transform.Parent!;
        inst.Release();
        // No frame is stepped before this check: Release itself must put the camera back. The
        // repeat after three frames shows that the stopped clip writes nothing more.
        AssertRestoredUnder(rig);
        world.Step(3);
        Assert.False(attach);
        AssertRestoredUnder(rig);
        Assert.False(camera.GetComponent<AnimationPlayer>()!.IsPlaying);
    }

    /// <summary>
    /// The temporary object is the camera's parent, so destroying the camera does not take it along
    /// and the instance has to remove it, either while it runs on or after a Release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipWhoseCameraIsGoneTakesItsTemporaryObjectWithIt(bool released)
    {
        var gone = new GameObject("vcam2").AddComponent<VirtualCamera>();
        SkillManager.GetVirtualCameraDel = () => gone;
        var inst = Anim(SkillPosAnchor.EachRoot);
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(2);
        var attach = gone.Transform.Parent!;
        Assert.Equal("CameraAnimAnchor", attach.GameObject.Name);
        EngineObject.Destroy(gone.GameObject);
        world.Step();
        if (released) inst.Release();
        world.Step(2);
        Assert.False(attach);
        Assert.Null(inst.attachObj);
    }

    [Fact]
    public void AClipActingAgainBeforeTheLastEndedStartsFromTheCamerasOwnPoseAndLeavesNoTemporaryObject()
    {
        var inst = Anim(SkillPosAnchor.EachRoot);
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(3);
        var first = camera.Transform.Parent!;
        // The camera is now 0.3 s into the clip and under the first temporary object. Taking that
        // as its own pose would later restore the animated values, so the first run must be undone
        // before the second begins.
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(1);
        Assert.False(first);
        world.Step(10);
        AssertRestoredUnder(rig);
        Assert.DoesNotContain(Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects(), o => o.Name == "CameraAnimAnchor");
    }

    [Fact]
    public void AClipThatFailsToLoadLeavesTheFeaturePreparedAndItsActionDoesNothing()
    {
        var feature = new SkillFeatureCameraAnim { animName = "anim/no_such_clip.anim", posAnchor = SkillPosAnchor.EachRoot };
        feature.OnInit();
        // Inited turns true even though the clip fails to load, so a failed load does not leave
        // the feature waiting for good.
        world.Driver.StepUntil(() => feature.Inited);
        Assert.Null(feature.AnimClip);
        var inst = (SkillFeatureCameraAnimInst)SkillFeatureInst.Create(feature, 0)!;
        inst.Init();
        inst.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(3);
        AssertRestoredUnder(rig);
        Assert.Null(camera.GetComponent<AnimationPlayer>());
        Assert.Null(inst.attachObj);
        feature.AnimClip = Push();
        feature.OnDispose();
        Assert.Null(feature.AnimClip);
    }

    /// <summary>
    /// The curve rises to 1 and the strength is 4 along y, so the offset tests allow a move of at
    /// most 4.
    /// </summary>
    private static SkillFeatureCameraEffectInst Shake(float delay = 0f)
    {
        var feature = new SkillFeatureCameraEffect
        {
            animTriggerData = new SkillAnimTriggerData { delayTime = delay },
            shakeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            shakeDirectionStrength = new Vector3(0, 4, 0),
            shakeSpeed = 2f,
            shakeDuration = 0.5f,
        };
        var inst = (SkillFeatureCameraEffectInst)SkillFeatureInst.Create(feature, 0)!;
        inst.Init();
        return inst;
    }

    [Fact]
    public void AShakeOffsetsTheCameraAlongTheCurveAndLeavesItAsARootWhereItWas()
    {
        var before = camera.Transform.Position;
        var inst = Shake();
        inst.Trigger(null, new SkillPlayParam(1, [2], [2], -1));
        world.Step(4);
        var attach = camera.Transform.Parent!;
        Assert.NotSame(rig, attach);
        float offset = camera.Transform.Position.Y - before.Y;
        Assert.InRange(offset, 0.5f, 4f);
        world.Step(6);
        // Unlike a clip, a shake does not return the camera to the rig: the camera ends as a root,
        // and its world position is what has to match.
        Assert.Null(camera.Transform.Parent);
        Assert.Equal(before, camera.Transform.Position, new VectorNear());
        Assert.False(attach);
        // Ten frames make 1 s, yet the timer stands just over 0.5: it stops counting once the
        // duration is exceeded.
        Assert.InRange(inst.shakeTimer, 0.5001f, 0.7f);

        // Nothing hit: nothing moves.
        var miss = Shake();
        miss.Trigger(null, new SkillPlayParam(1, [2], [], -1));
        world.Step(3);
        Assert.Null(camera.Transform.Parent);
        Assert.Null(miss.attachObj);
    }

    [Fact]
    public void AFailingCameraOrAnchorScriptCountsAsNoneAndTheCameraKindsStillThrowTheirPoint()
    {
        var hits = new List<(int, int)>();
        SkillManager.HitEventDel = (a, b) => hits.Add((a, b));
        SkillManager.GetVirtualCameraDel = () => throw new Engine.Scripting.LuaException("camera script failed");
        T Begin<T>(T feature, string key) where T : SkillFeature
        {
            feature.animTriggerData = new SkillAnimTriggerData { eventName = "begin" };
            feature.hasThrowTriggerPoints = true;
            feature.throwTriggerPoints = [new SkillAssetTriggerPoint { key = key }];
            return feature;
        }
        // Each hit event waits for the key thrown by one camera feature, so two hits mean that
        // both features threw their point. As a method it gives each play its own new features.
        SkillAsset Asset() => new()
        {
            cameraEffects = [Begin(new SkillFeatureCameraEffect { shakeDuration = 0.5f }, "SkillFeatureCameraEffectTriggered")],
            cameraAnims = [Begin(new SkillFeatureCameraAnim { animName = "cam_push", posAnchor = SkillPosAnchor.EachRoot, AnimClip = Push() }, "SkillFeatureCameraAnimTriggered")],
            hitEvents =
            [
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "SkillFeatureCameraEffectTriggered" }, triggerMode = SkillFeatureHitEvent.Mode.Self },
                new SkillFeatureHitEvent { animTriggerData = new() { eventName = "SkillFeatureCameraAnimTriggered" }, triggerMode = SkillFeatureHitEvent.Mode.Self },
            ],
        };
        try
        {
            var player = new GameObject("actor").AddComponent<SkillAssetPlayer>();
            player.Play(Asset(), new SkillPlayParam(1, [2], [2], -1));
            world.Step(2);
            // The camera script throws, yet both points arrive. The Self mode reports 1, the
            // play's first argument, on both sides instead of the listed 2.
            Assert.Equal([(1, 1), (1, 1)], hits);
            AssertRestoredUnder(rig);

            // The camera is there but the anchor script fails: the clip plays in place of an anchor at the origin.
            hits.Clear();
            SkillManager.GetVirtualCameraDel = () => camera;
            SkillManager.GetAnchorPosDel = (_, _, _) => throw new Engine.Scripting.LuaException("anchor script failed");
            var again = new GameObject("actor2").AddComponent<SkillAssetPlayer>();
            // With the third list empty the shake moves nothing, so the parent checked below
            // belongs to the clip; the shake's point is still thrown.
            again.Play(Asset(), new SkillPlayParam(1, [2], [], -1));
            world.Step(2);
            Assert.Equal([(1, 1), (1, 1)], hits);
            Assert.Equal(Vector3.Zero, camera.Transform.Parent!.Position);
            world.Step(10);
            AssertRestoredUnder(rig);
            Assert.DoesNotContain(Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects(), o => o.Name == "CameraAnimAnchor");
        }
        finally
        {
            // This delegate is static and Dispose does not clear it, so it is reset here even when
            // an assertion fails.
            SkillManager.HitEventDel = null;
        }
    }

    [Fact]
    public void OverlappingShakesLeaveTheCameraWhereItWas()
    {
        var before = camera.Transform.Position;
        var first = Shake();
        first.Trigger(null, new SkillPlayParam(1, [2], [2], -1));
        world.Step(2);
        Assert.NotEqual(before, camera.Transform.Position);
        var second = Shake();
        second.Trigger(null, new SkillPlayParam(1, [2], [2], -1));
        world.Step(3); // the first ends while the second still shakes
        Assert.NotNull(second.attachObj);
        // The first shake runs to about 0.5 s and the second from about 0.2 to 0.7 s. When the
        // first ends, it must not pull the camera out from under the second's object.
        Assert.Same(second.attachObj!.Transform, camera.Transform.Parent);
        world.Step(5);
        Assert.Null(camera.Transform.Parent);
        // The second shake began with the camera already displaced, so it has to end at the
        // position from before the first, not where it found the camera.
        Assert.Equal(before, camera.Transform.Position, new VectorNear());
        Assert.False(first.attachObj);
        Assert.False(second.attachObj);
    }

    [Fact]
    public void AShakeWhoseCameraIsGoneTakesItsTemporaryObjectAndAReleasedOneNeverStarts()
    {
        var inst = Shake();
        inst.Trigger(null, new SkillPlayParam(1, [2], [2], -1));
        world.Step(2);
        var attach = inst.attachObj!;
        camera.Transform.SetParent(null, true);
        EngineObject.Destroy(camera.GameObject);
        world.Step(3);
        Assert.False(attach);

        var late = Shake(delay: 0.3f);
        late.Trigger(null, new SkillPlayParam(1, [2], [2], -1));
        // Released before the 0.3 s delay is over; the six frames make 0.6 s, long enough for a
        // start that was not cancelled to show.
        late.Release();
        world.Step(6);
        Assert.Null(late.attachObj);
    }
}
