/*
 * Drives a real camera through a brain and checks the pose it takes from virtual cameras: choice
 * by priority, blending, following and a free look orbit. Changes to priorities, targets or axes
 * reach the real camera at the next driver step of 0.1 seconds. Input comes from a dictionary of
 * axis values placed behind the static CameraInput hook, which Dispose sets back to its default so
 * that later tests do not read this dictionary.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.VirtualCameras;
using TestKit;

namespace Engine.Tests.VirtualCameras;

public class VirtualCameraTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);
    private readonly Dictionary<string, float> _axes = new();

    /// <summary>
    /// An axis absent from the dictionary reads as 0, so clearing the dictionary means no input.
    /// </summary>
    public VirtualCameraTests() => CameraInput.GetInputAxis = name => _axes.GetValueOrDefault(name);

    public void Dispose()
    {
        CameraInput.GetInputAxis = CameraInput.Default;
        _driver.Dispose();
    }

    private static Camera RealCamera(float blend = 0f)
    {
        var cam = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraBrain>().DefaultBlend = blend;
        return cam;
    }

    [Fact]
    public void TheBrainFollowsTheLiveCameraByPriorityAndBlendsWhenItChanges()
    {
        var cam = RealCamera(blend: 1f);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var a = new GameObject("a").AddComponent<VirtualCamera>();
        a.Transform.Position = new Vector3(0, 0, 0);
        a.LookAt = target.Transform;
        a.FieldOfView = 40f;
        var b = new GameObject("b").AddComponent<VirtualCamera>();
        // This is below a's default priority, so a is live until b is raised to 20.
        b.Priority = 5;
        b.Follow = target.Transform;
        b.FollowOffset = new Vector3(10, 0, 0);
        b.LookAt = target.Transform;

        _driver.Step();
        Assert.Same(a, cam.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Equal(Vector3.UnitZ, cam.Transform.Forward, new VectorNear());
        Assert.Equal(40f, cam.FieldOfView);

        b.Priority = 20;
        _driver.Step();
        var brain = cam.GetComponent<CameraBrain>()!;
        Assert.True(brain.IsBlending);
        // One frame is a tenth of the one second blend, so the camera is still between x 0 and 10.
        Assert.InRange(cam.Transform.Position.X, 0.01f, 9.99f);
        _driver.Step(10);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 10), cam.Transform.Position, new VectorNear());
        Assert.Equal(-Vector3.UnitX, cam.Transform.Forward, new VectorNear());

        // A follower moves with its target; equal priorities go to the one enabled last.
        target.Transform.Position = new Vector3(0, 0, 20);
        _driver.Step();
        Assert.Equal(new Vector3(10, 0, 20), cam.Transform.Position, new VectorNear());
        a.Priority = 20;
        // Turning a off and on again is what makes it the later of the two at priority 20.
        a.Enabled = false;
        a.Enabled = true;
        _driver.Step(12);
        Assert.Equal(Vector3.Zero, cam.Transform.Position, new VectorNear());
    }

    [Fact]
    public void AFreeLookRigOrbitsByTheInjectedAxesAndZoomsByTheWheel()
    {
        var cam = RealCamera();
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(5, 0, 5);
        var rig = new GameObject("rig").AddComponent<FreeLookCamera>();
        rig.Follow = hero.Transform;
        rig.MiddleHeight = 2f; rig.MiddleRadius = 4f;
        rig.TopHeight = 6f; rig.TopRadius = 2f;

        _driver.Step();
        // The middle ring puts the camera 2 above the hero and 4 behind it on Z: (5, 2, 5 - 4).
        Assert.Equal(new Vector3(5, 2, 1), cam.Transform.Position, new VectorNear());

        _axes["Mouse X"] = 3f; // 300 degrees a second per unit: 90 degrees in a 0.1 s frame
        _driver.Step();
        // Without this the next step would turn the rig by another 90 degrees.
        _axes.Clear();
        Assert.Equal(90f, rig.XAxisValue, 3);
        Assert.Equal(new Vector3(1, 2, 5), cam.Transform.Position, new VectorNear());
        var toHero = Vector3.Normalize(hero.Transform.Position - cam.Transform.Position);
        Assert.Equal(toHero, cam.Transform.Forward, new VectorNear());

        _axes["Mouse Y"] = 2.5f; // 0.5 up: the top ring
        _driver.Step();
        _axes.Clear();
        Assert.Equal(1f, rig.YAxisValue, 3);
        // The rig is still turned by 90 degrees, so the top radius comes off x: 5 - 2 = 3, at
        // height 6.
        Assert.Equal(new Vector3(3, 6, 5), cam.Transform.Position, new VectorNear());

        _axes["Mouse ScrollWheel"] = 0.5f;
        _driver.Step();
        _axes.Clear();
        Assert.Equal(0.5f, rig.Zoom, 3);
        // Zoom scales height and radius alike: 6 and 2 become 3 and 1.
        Assert.Equal(new Vector3(4, 3, 5), cam.Transform.Position, new VectorNear());
        // This is far more than the zoom range, to show that zoom stops at its minimum.
        _axes["Mouse ScrollWheel"] = 10f;
        _driver.Step();
        Assert.Equal(rig.MinZoom, rig.Zoom);
    }

}
