/*
 * Checks that picking agrees with drawing: a ray through a pixel must hit the object whose colour
 * is there. The scene is rendered to a small texture and read back, then every pixel is classified
 * by colour and a physics ray is cast through the same screen point. Rendering and physics share
 * nothing here but the transforms and the camera, so a mismatch in either one's projection or
 * orientation shows up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>Draws two cubes with the Raylib device under the virtual display, then picks through the pixels they cover.</summary>
public class PickingPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 64, H = 32;
    private readonly FrameDriver _driver = new();
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);

    /// <summary>
    /// xUnit builds the class fixture before the test instance, so the window exists by the time
    /// the field initialisers create the device.
    /// </summary>
    public PickingPixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose()
    {
        // The target goes first, while the device that holds its data is still there.
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _driver.Dispose();
    }

    [Fact]
    public void TheCameraRayThroughAnObjectsPixelHitsThatObject()
    {
        var cam = SceneKit.Camera(distance: 6f);
        cam.TargetTexture = _target;
        var red = new Material(SceneKit.Unlit) { Color = new Color(1, 0, 0, 1) };
        var blue = new Material(SceneKit.Unlit) { Color = new Color(0, 0, 1, 1) };
        var left = SceneKit.Cube("left", red, new Vector3(-1.6f, 0.3f, 0));
        var right = SceneKit.Cube("right", blue, new Vector3(1.4f, -0.2f, 1f));
        left.GameObject.AddComponent<BoxCollider>();
        right.GameObject.AddComponent<BoxCollider>();
        // The turn makes the collider follow the rotation, as an axis-aligned box would differ
        // from the drawn outline.
        right.Transform.Rotation = Mathx.Euler(0, 30f, 0);

        Graphics.RenderFrame();
        Graphics.SetRenderTarget(_target);
        var px = Graphics.Device.ReadPixels(0, 0, W, H);
        Graphics.SetRenderTarget(null);

        int redHits = 0, blueHits = 0, backgroundMisses = 0;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            var c = px[y * W + x];
            // Half a pixel is added so the ray passes through the pixel's centre, for example
            // (0.5, 0.5) for the first one.
            var screen = new Vector3(x + 0.5f, y + 0.5f, 0);
            bool hit = Engine.Physics.Physics.Raycast(cam.ScreenPointToRay(screen), out var info, 100f);
            if (c.R > 200 && c.G < 50 && c.B < 50) { Assert.Same(left.GameObject, info.GameObject); redHits++; }
            else if (c.B > 200 && c.R < 50 && c.G < 50) { Assert.Same(right.GameObject, info.GameObject); blueHits++; }
            else if (c.R < 20 && c.G < 20 && c.B < 20 && !hit) backgroundMisses++;
        }
        // The minimum counts keep the loop from passing without having met either cube or the
        // background among its 2048 pixels.
        Assert.True(redHits > 10 && blueHits > 10 && backgroundMisses > 200, $"{redHits} red, {blueHits} blue, {backgroundMisses} background");
    }
}
