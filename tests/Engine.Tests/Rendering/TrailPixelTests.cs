/*
 * Moves an object with a TrailRenderer across an orthographic view, renders into a small texture
 * and reads single pixels back to see where the ribbon is. The driver advances 0.1 seconds per
 * step, which sets the age of the trail's points. A frame is rendered after each step along the
 * path, and At renders once more before it reads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>The trail renderer drawn by the Raylib device: the path it leaves and how it ages away.</summary>
public class TrailPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    /// <summary>
    /// The camera's half height of 1 and the 2:1 target show x from -2 to 2 and y from -1 to 1, at
    /// 16 pixels per unit.
    /// </summary>
    private const int W = 64, H = 32;
    private readonly FrameDriver _driver = new(0.1f);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);

    /// <summary>
    /// The unused parameter makes xUnit create the shared window before the Raylib device is set
    /// up.
    /// </summary>
    public TrailPixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
        SceneKit.OrthoCamera(_target);
    }

    /// <summary>
    /// The texture is destroyed while the device that drew into it still exists.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _driver.Dispose();
    }

    /// <summary>
    /// Maps a world point to a pixel, with row 0 at y -1. For (0.5, 0.1) the column is 2.5 / 4 * 64
    /// = 40 and the row 1.1 / 2 * 32 = 17 after truncation, so the index is 17 * 64 + 40 = 1128.
    /// </summary>
    private Color32 At(float x, float y)
    {
        Graphics.RenderFrame();
        Graphics.SetRenderTarget(_target);
        var px = Graphics.Device.ReadPixels(0, 0, W, H);
        Graphics.SetRenderTarget(null);
        return px[(int)((y + 1f) / 2f * H) * W + (int)((x + 2f) / 4f * W)];
    }

    [Fact]
    public void AMovingObjectLeavesARibbonOfItsWidthThatAgesAway()
    {
        var go = new GameObject("trail");
        go.Transform.Position = new Vector3(-1.5f, 0, 0);
        var trail = go.AddComponent<TrailRenderer>();
        trail.SharedMaterial = new Material(SceneKit.Unlit) { Color = Color.Red };
        trail.Time = 1f;
        trail.WidthMultiplier = 0.5f;
        // Seven steps run from x -1.5 to 1.5 in under a second, so no point has outlived the
        // trail's time of 1 yet.
        for (int i = 0; i <= 6; i++)
        {
            go.Transform.Position = new Vector3(-1.5f + i * 0.5f, 0, 0);
            _driver.Step();
            Graphics.RenderFrame();
        }
        Assert.True(trail.PositionCount >= 2);
        Assert.Equal(new Color32(255, 0, 0), At(0f, 0f));
        Assert.Equal(new Color32(255, 0, 0), At(0.5f, 0.1f));
        Assert.Equal(new Color32(0, 0, 0), At(0f, 0.5f)); // outside the half width

        // Standing still, the points behind it grow older than the trail's time and go.
        _driver.Step(15);
        Assert.Equal(new Color32(0, 0, 0), At(0f, 0f));
        // Fifteen steps are 1.5 seconds, longer than the trail's time; one point at the object
        // itself may remain.
        Assert.True(trail.PositionCount <= 1);
    }

    [Fact]
    public void TheWidthCurveNarrowsTheTail()
    {
        var go = new GameObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.SharedMaterial = new Material(SceneKit.Unlit) { Color = Color.Green };
        trail.Time = 10f;
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        for (int i = 0; i <= 6; i++)
        {
            go.Transform.Position = new Vector3(-1.5f + i * 0.5f, 0, 0);
            _driver.Step();
            Graphics.RenderFrame();
        }
        Assert.Equal(1f, trail.StartWidth, 3);
        // Near the head (right) the ribbon is wide, near the tail (left) it is thin.
        Assert.Equal(new Color32(0, 255, 0), At(1.2f, 0.35f));
        // At x 1.2 a tenth of the path lies behind the head, so the width is about 0.91 and y 0.35
        // is inside its half. At x -1.2 it is nine tenths, the width about 0.19, and 0.35 falls
        // outside.
        Assert.Equal(new Color32(0, 0, 0), At(-1.2f, 0.35f));
        Assert.Equal(new Color32(0, 255, 0), At(-1.2f, 0f));
    }
}
