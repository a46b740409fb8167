/*
 * Renders a white cube under a half-width rect mask with the real Raylib device and checks
 * individual pixels on both sides of the mask's edge. The constructor installs the device, hooks
 * drawing into the world's frame loop and makes a canvas that draws into a 100 × 50 render
 * texture. The theory then builds the hierarchy, steps the world so that the clip rectangle
 * reaches the shader, and reads the texture back. It runs once for each of three shaders.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Game;
using TestKit;

namespace Client.Tests.UI;

/// <summary>A cube inside a masked list, drawn by the Raylib device: cut at the mask by the unlit, lit and particle shaders.</summary>
public class ClippedRendererPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 100, H = 50;
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);
    private readonly Canvas _canvas;

    public ClippedRendererPixelTests(HiddenWindow _)
    {
        Engine.Rendering.Graphics.UseDevice(_device);
        Engine.Rendering.Graphics.HookFrameLoop(_world.World);
        // AlphaShaderName is used in an attribute and so is a constant, and reading a constant
        // does not run the static constructor. It is run here by hand, before the test looks the
        // particle shader up by that name.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ParticleSystem).TypeHandle);
        _canvas = PixelCanvas.Make(_target);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _world.Dispose();
    }

    [Theory]
    [InlineData(BuiltinShaders.UnlitName, "_Color")]
    [InlineData(BuiltinShaders.LitName, "_Color")]
    [InlineData(ParticleSystem.AlphaShaderName, "_TintColor")]
    public void ACubeInAMaskedListIsCutAtTheMask(string shader, string colour)
    {
        // The list's viewport: the left half of the canvas, 50 × 50 pixels.
        var viewport = new GameObject("viewport");
        var vrt = viewport.AddComponent<RectTransform>();
        viewport.Transform.SetParent(_canvas.Transform, false);
        vrt.AnchorMin = Vector2.Zero;
        vrt.AnchorMax = new Vector2(0.5f, 1f);
        vrt.SizeDelta = Vector2.Zero;
        viewport.AddComponent<RectMask2D>();
        var row = new GameObject("row");
        // The row stays inactive until the cube and its material are in place, because the
        // clippable gathers materials when it is activated.
        row.SetActive(false);
        row.AddComponent<RectTransform>();
        row.Transform.SetParent(viewport.Transform, false);
        var cube = new GameObject("cube");
        cube.Transform.SetParent(row.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0, 0, 100f);   // 4 world units behind the canvas plane
        cube.Transform.LocalScale = new Vector3(75f);   // 3 world units across, in the canvas's 0.04-unit pixels
        cube.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var mat = new Material(Shader.Find(shader)!);
        mat.SetColor(colour, Color.White);
        cube.AddComponent<MeshRenderer>().SharedMaterial = mat;
        row.AddComponent<ClippableRenderer>();
        row.SetActive(true);
        RenderSettings.AmbientLight = Color.White;

        _world.Step(2);
        Engine.Rendering.Graphics.SetRenderTarget(_target);
        var px = _device.ReadPixels(0, 0, W, H);
        Engine.Rendering.Graphics.SetRenderTarget(null);
        // The ambient light is static state shared with other tests, so it is reset before the
        // asserts, where a failure cannot skip it.
        RenderSettings.Reset();

        // Pixels are indexed row * W + column. Row 25 is mid-height, and columns 48 and 52 lie two
        // pixels either side of the mask's edge at 50.
        Assert.True(px[25 * W + 30].R > 100, $"inside the mask the cube shows: {px[25 * W + 30]}");
        Assert.True(px[25 * W + 48].R > 100, $"{px[25 * W + 48]}");
        Assert.Equal(new Color32(0, 0, 0, 255), px[25 * W + 52]);   // cut just past the mask's edge
        Assert.Equal(new Color32(0, 0, 0, 255), px[25 * W + 75]);
    }
}
