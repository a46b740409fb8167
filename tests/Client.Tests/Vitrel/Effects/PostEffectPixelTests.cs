/*
 * Draws the screen effects with the real Raylib device and checks the pixels that come back. The
 * fixture opens the hidden window before the device is created, and the camera renders into a 64
 * by 64 target. Each test builds a simple scene with Box, takes a baseline through Frame, then
 * adds an effect and compares a second frame with the first. Because drivers may round
 * differently, blurred areas are checked by ranges, while untouched pictures and focus pixels must
 * match exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;
using TestKit;

namespace Client.Tests.Effects;

/// <summary>The screen effects drawn by the Raylib device into a 64 x 64 target and read back.</summary>
public class PostEffectPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int S = 64;
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(S, S);
    private readonly Camera _cam;

    public PostEffectPixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        // Global shader values are static and outlive a test, so they are cleared to keep one
        // test's settings out of the next one's picture.
        Shader.ClearGlobals();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        _cam = go.AddComponent<Camera>();
        _cam.BackgroundColor = Color.Black;
        _cam.Orthographic = true;
        // The view is 2 units high on 64 pixels, so one unit is 32 pixels and the world origin
        // falls at pixel 32.
        _cam.OrthographicSize = 1f;
        _cam.TargetTexture = _target;
    }

    /// <summary>
    /// The target goes first, while the device that holds its graphics data is still alive.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _world.Dispose();
    }

    private static Material Unlit(Color c) => new(Shader.Find(BuiltinShaders.UnlitName)!) { Color = c };

    /// <summary>
    /// Places an unlit cube, so a pixel's colour depends on the material and texture alone and not
    /// on lights.
    /// </summary>
    private static GameObject Box(Color c, Vector3 position, Vector3 size, Texture? texture = null)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var m = Unlit(c);
        if (texture is not null) m.MainTexture = texture;
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        return go;
    }

    /// <summary>
    /// Steps before rendering, so that components added since the last frame have started. The
    /// target is bound just for reading and released afterwards.
    /// </summary>
    private Color32[] Frame()
    {
        _world.Step();
        Graphics.RenderFrame();
        Graphics.SetRenderTarget(_target);
        var px = Graphics.Device.ReadPixels(0, 0, S, S);
        Graphics.SetRenderTarget(null);
        return px;
    }

    /// <summary>
    /// Pixels are stored row by row, so (x, y) is at y * S + x. Red is enough, as the scenes are
    /// black, white and grey.
    /// </summary>
    private static int R(Color32[] px, int x, int y) => px[y * S + x].R;

    [Fact]
    public void BloomBleedsABrightDotAndAtIntensityZeroLeavesTheImage()
    {
        Box(Color.White, Vector3.Zero, new Vector3(0.2f));
        var baseline = Frame();
        // The dot is 0.2 * 32 = 6.4 pixels wide and ends near pixel 35, so pixel 40 is black
        // before the bloom and can show the halo later.
        Assert.Equal(0, R(baseline, 32 + 8, 32));

        var bloom = _cam.GameObject.AddComponent<PostEffectBloom>();
        Assert.Equal(baseline, Frame()); // intensity 0 by default

        bloom.intensity = 2f;
        bloom.blurIterations = 2;
        var bloomed = Frame();
        Assert.True(R(bloomed, 32 + 8, 32) > 10, $"halo {R(bloomed, 32 + 8, 32)}");
        Assert.Equal(255, R(bloomed, 32, 32));
        Assert.Equal(0, R(bloomed, 2, 2)); // far from the dot nothing changes
    }

    [Fact]
    public void TheGaussianBlurTurnsAnEdgeIntoARampAndBelowOneIterationCopies()
    {
        // White on the left half, black on the right.
        Box(Color.White, new Vector3(-1f, 0, 0), new Vector3(2f, 4f, 1f));
        var baseline = Frame();
        Assert.Equal(255, R(baseline, 30, 32));
        Assert.Equal(0, R(baseline, 33, 32));

        var blur = _cam.GameObject.AddComponent<PostEffectGaussianBlur>();
        blur.downSample = 1;
        blur.blurSpread = -1f;
        var blurred = Frame();
        int[] row = Enumerable.Range(20, 25).Select(x => R(blurred, x, 32)).ToArray();
        // The row must fall from white to black; a rise of up to 2 levels is allowed for rounding.
        for (int i = 1; i < row.Length; i++) Assert.True(row[i] <= row[i - 1] + 2, string.Join(",", row));
        Assert.Contains(row, v => v > 40 && v < 215);
        Assert.True(row[0] > 200 && row[^1] < 55, string.Join(",", row));

        // Without iterations the effect has to pass the picture on unchanged, so the whole frame
        // is compared and not just one row.
        blur.blurIteration = 0;
        Assert.Equal(baseline, Frame());
    }

    [Fact]
    public void RadialAndMotionBlurKeepTheFocusPixel()
    {
        // Vertical stripes two pixels wide: anything that moves samples changes them.
        var stripes = new Texture2D(16, 1) { FilterMode = FilterMode.Point };
        for (int x = 0; x < 16; x++) stripes.SetPixel(x, 0, x % 2 == 0 ? Color.White : Color.Black);
        stripes.Apply();
        Box(Color.White, Vector3.Zero, new Vector3(2f, 2f, 1f), stripes);
        var baseline = Frame();

        var radial = _cam.GameObject.AddComponent<PostEffectRadialBlur>();
        radial.Intensity = 0.5f;
        // The centre of pixel (18, 48).
        radial.SetFocusWorldPosition(new Vector3(18.5f / S * 2f - 1f, 48.5f / S * 2f - 1f, 0));
        Assert.Equal(18.5f / S, radial.FocusX, 4);
        Assert.Equal(48.5f / S, radial.FocusY, 4);
        var r = Frame();
        // Samples are spread along the line to the focus, so at the focus itself they coincide and
        // the pixel keeps its colour.
        Assert.Equal(baseline[48 * S + 18], r[48 * S + 18]);
        Assert.NotEqual(baseline, r);
        // The source has just black and white, so a grey value in a row far from the focus proves
        // that samples were mixed.
        Assert.Contains(Enumerable.Range(0, S), x => R(r, x, 5) is > 20 and < 235);

        // Turned off before the motion blur is added, so the two effects do not both change the
        // frame.
        radial.Enabled = false;
        var motion = _cam.GameObject.AddComponent<MotionBlurEffects>();
        motion.Intensity = 0.5f;
        motion.OffsetX = 46.5f / S;
        motion.OffsetY = 16.5f / S;
        var m = Frame(); // its start shares these values with every motion blur
        Assert.Equal(46.5f / S, MotionBlurEffects.ChangeValue2);
        Assert.Equal(baseline[16 * S + 46], m[16 * S + 46]);
        Assert.Contains(Enumerable.Range(0, S), x => R(m, x, 60) is > 20 and < 235);
    }

    [Fact]
    public void DepthOfFieldKeepsContrastAtTheFocusDistanceAndLosesItFarAway()
    {
        _cam.Orthographic = false;
        _cam.NearClipPlane = 1f;
        _cam.FarClipPlane = 10f;
        _cam.Transform.Position = Vector3.Zero;
        var stripes = new Texture2D(8, 1) { FilterMode = FilterMode.Point };
        for (int x = 0; x < 8; x++) stripes.SetPixel(x, 0, x % 2 == 0 ? Color.White : Color.Black);
        stripes.Apply();
        // Near one on the left at distance 2, far one on the right at distance 9.
        Box(Color.White, new Vector3(-0.6f, 0, 2f), new Vector3(1f, 1f, 0.01f), stripes);
        Box(Color.White, new Vector3(2.6f, 0, 9f), new Vector3(4f, 4f, 0.01f), stripes);

        // The difference between the brightest and the darkest pixel in row 32, with x1 excluded.
        // Sharp stripes come close to 255, and blurring pulls the value down.
        int Contrast(Color32[] px, int x0, int x1)
        {
            var row = Enumerable.Range(x0, x1 - x0).Select(x => R(px, x, 32)).ToArray();
            return row.Max() - row.Min();
        }
        var baseline = Frame();
        Assert.True(Contrast(baseline, 12, 26) > 200);
        Assert.True(Contrast(baseline, 40, 56) > 200);

        var dof = _cam.GameObject.AddComponent<PostEffectDepthOfField>();
        // With the far plane at 10 these become 0.2 and 0.1. The near box lies on the focus
        // distance, and the far one is 7 units behind it, well past the blend range of 1.
        dof.focusDistance = 2f;
        dof.blendDistance = 1f;
        dof.blurIterations = 2;
        var px = Frame();
        // The effect needs scene depth, so it asks the camera for a depth texture while enabled
        // and must withdraw the request when disabled.
        Assert.True((_cam.DepthTextureMode & DepthTextureMode.Depth) != 0);
        Assert.True(Contrast(px, 12, 26) > 200, $"near {Contrast(px, 12, 26)}");
        Assert.True(Contrast(px, 40, 56) < 100, $"far {Contrast(px, 40, 56)}");

        dof.Enabled = false;
        Assert.True((_cam.DepthTextureMode & DepthTextureMode.Depth) == 0);
    }

    [Fact]
    public void AnEffectWhoseShaderIsMissingCopiesThePictureThrough()
    {
        Box(Color.White, Vector3.Zero, new Vector3(0.5f));
        var baseline = Frame();
        var bloom = _cam.GameObject.AddComponent<PostEffectBloom>();
        bloom.intensity = 2f;
        bloom.shader = null;
        // This frame makes the effect run its check, find no shader, log the message and disable
        // itself; its picture is not examined.
        Frame();
        Assert.False(bloom.Enabled);
        Assert.Contains(_world.Driver.Logs, l => l.Message.StartsWith("Missing shader in Camera (PostEffectBloom)"));

        // Enabled again, its check disables it once more but still says it is supported: that frame copies.
        bloom.Enabled = true;
        Assert.Equal(baseline, Frame());
    }
}
