/*
 * Checks real pixels: scenes are drawn into a 64 x 32 render texture through OpenGL shaders, read
 * back and compared with exact colours. The constructor makes the device current and resets the
 * global state, and each test then adds objects and calls Camera() before Frame(), which renders
 * and reads the target. Px turns a world position into a pixel and At looks that pixel up, so
 * tests can name points in world units. The fixture's window has to exist before the device is
 * created, and the target is destroyed before the device.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>Draws with the Raylib device into render textures under the virtual display and reads the pixels back.</summary>
public class PixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 64, H = 32;
    private readonly FrameDriver _driver = new();
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);

    /// <summary>
    /// The parameter is unused but makes xUnit supply the fixture, which is built before the field
    /// initialisers create the device.
    /// </summary>
    public PixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose()
    {
        // The texture is released while its device still exists; the driver goes last.
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _driver.Dispose();
    }

    /// <summary>An orthographic camera looking along +Z at the target, 2 units high, black background.</summary>
    private Camera Camera()
    {
        return SceneKit.OrthoCamera(_target);
    }

    private Color32[] Frame()
    {
        Graphics.RenderFrame();
        return Read(_target);
    }

    /// <summary>
    /// ReadPixels takes its data from the bound target, so the texture is bound first and the
    /// screen is restored afterwards. The array is row by row with the bottom row first.
    /// </summary>
    private static Color32[] Read(RenderTexture rt)
    {
        Graphics.SetRenderTarget(rt);
        var px = Graphics.Device.ReadPixels(0, 0, rt.Width, rt.Height);
        Graphics.SetRenderTarget(null);
        return px;
    }

    /// <summary>
    /// Pass the real width for an image that is not W wide, or the row offset will be wrong.
    /// </summary>
    private static Color32 At(Color32[] px, int x, int y, int w = W) => px[y * w + x];

    /// <summary>The pixel of a world point seen by the test camera (the target is 4 x 2 units).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)((x + 2f) / 4f * W), (int)((y + 1f) / 2f * H));

    [Fact]
    public void TwoCubesSharingAMaterialDifferOnceOneGetsABlockColour()
    {
        var shared = new Material(SceneKit.Unlit) { Color = Color.Red };
        var left = SceneKit.Cube("left", shared, new Vector3(-1, 0, 0));
        SceneKit.Cube("right", shared, new Vector3(1, 0, 0));
        Camera();

        var before = Frame();
        // World x from -2 to 2 spans 64 pixels and y from -1 to 1 spans 32, so (-1, 0) is pixel
        // (16, 16) and (1, 0) is pixel (48, 16).
        var (lx, ly) = Px(-1, 0);
        var (rx, ry) = Px(1, 0);
        Assert.Equal(new Color32(255, 0, 0), At(before, lx, ly));
        Assert.Equal(new Color32(255, 0, 0), At(before, rx, ry));
        // The centre, pixel (32, 16), lies in the gap between the cubes and shows the background.
        Assert.Equal(new Color32(0, 0, 0), At(before, Px(0, 0).X, Px(0, 0).Y));

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Green);
        left.SetPropertyBlock(block);
        var after = Frame();

        Assert.Equal(new Color32(0, 255, 0), At(after, lx, ly));
        Assert.Equal(new Color32(255, 0, 0), At(after, rx, ry));
        // The block overrides the value for one renderer and must not write into the shared
        // material.
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void ASlotOverrideChangesOnlyThatSubMesh()
    {
        var go = new GameObject("two parts");
        go.AddComponent<MeshFilter>().SharedMesh = SceneKit.TwoPartQuad();
        var r = go.AddComponent<MeshRenderer>();
        var mat = new Material(SceneKit.Unlit) { Color = Color.White };
        // Both slots use the same material, so a colour difference can come only from the blocks.
        r.SharedMaterials = [mat, mat];
        var wide = new MaterialPropertyBlock();
        wide.SetColor("_Color", Color.Blue);
        r.SetPropertyBlock(wide);
        var slot = new MaterialPropertyBlock();
        slot.SetColor("_Color", Color.Red);
        // Index 1 limits this block to the second sub-mesh, where it wins over the renderer-wide
        // blue; the first sub-mesh keeps blue.
        r.SetPropertyBlock(slot, 1);
        Camera();

        var px = Frame();

        Assert.Equal(new Color32(0, 0, 255), At(px, Px(-0.5f, 0).X, Px(-0.5f, 0).Y));
        Assert.Equal(new Color32(255, 0, 0), At(px, Px(0.5f, 0).X, Px(0.5f, 0).Y));
    }

    [Fact]
    public void ATextureDestroyedAfterItWasDrawnIsNeverUploadedAgain()
    {
        var red = new Texture2D(1, 1);
        red.SetPixel(0, 0, Color.Red);
        red.Apply();
        SceneKit.Cube("cube", new Material(SceneKit.Unlit) { MainTexture = red }, Vector3.Zero);
        Camera();
        var (x, y) = Px(0, 0);
        // The first frame uploads the texture, so the destruction below has device data to
        // release.
        Assert.Equal(new Color32(255, 0, 0), At(Frame(), x, y));

        EngineObject.DestroyImmediate(red);
        // White is the shader's default texture times the material's untouched colour; red here
        // would mean the old upload was still in use.
        Assert.Equal(new Color32(255, 255, 255), At(Frame(), x, y));
        Assert.Null(red.DeviceData);
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    [Fact]
    public void ATextureUploadedInTheMiddleOfAFrameLeavesTheOtherUnitsBindingsRight()
    {
        // The shader multiplies its two textures, each sampled at its middle, so a wrong binding
        // on either unit changes the output colour.
        var twoTextures = Shader.Register(new ShaderSource
        {
            Name = "Tests/TwoTextures",
            Properties = [ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Texture("_SecondTex")],
            Passes =
            [
                new ShaderPass("p", "uniform mat4 _MatrixMVP;\nvoid main() { gl_Position = _MatrixMVP * vec4(in_Position, 1.0); }",
                    "uniform sampler2D _MainTex;\nuniform sampler2D _SecondTex;\nout vec4 c;\n" +
                    "void main() { c = texture(_MainTex, vec2(0.5)) * texture(_SecondTex, vec2(0.5)); }",
                    RenderState.Opaque),
            ],
        });
        var red = Solid(Color.Red);
        var first = new Material(twoTextures);
        first.SetTexture("_MainTex", Solid(Color.White));
        first.SetTexture("_SecondTex", red);
        var second = new Material(twoTextures);
        // The main texture is left unset, so the first frame uses the default and the later yellow
        // one is still new to the device.
        second.SetTexture("_SecondTex", red);
        // The sorting orders fix the draw order: the left cube's textures must already be bound
        // when the right cube is drawn.
        SceneKit.Cube("left", first, new Vector3(-1, 0, 0)).SortingOrder = 0;
        SceneKit.Cube("right", second, new Vector3(1, 0, 0)).SortingOrder = 1;
        var cam = Camera();
        cam.BackgroundColor = Color.Blue;
        // Uploads the white and red textures in advance, leaving yellow as the one upload in the
        // next frame.
        Frame();

        // The right cube's main texture is new: it is uploaded on the unit the left cube's second texture was bound to.
        second.SetTexture("_MainTex", Solid(Color.Yellow));
        var px = Frame();
        Assert.Equal(new Color32(255, 0, 0), At(px, Px(-1, 0).X, Px(-1, 0).Y));
        // Yellow times red is red. If the red binding had been replaced by yellow, the green
        // channel would not be zero.
        Assert.Equal(new Color32(255, 0, 0), At(px, Px(1, 0).X, Px(1, 0).Y));
    }

    [Fact]
    public void ABlitWithAMaterialInvertsATexture()
    {
        var invert = Shader.Register(new ShaderSource
        {
            Name = "Tests/Invert",
            Properties = [ShaderPropertyDefault.Texture("_MainTex")],
            Passes =
            [
                new ShaderPass("invert", BuiltinShaders.FullScreenVertex,
                    "uniform sampler2D _MainTex;\nin vec2 v_uv;\nout vec4 c;\nvoid main() { vec4 t = texture(_MainTex, v_uv); c = vec4(1.0 - t.rgb, 1.0); }",
                    RenderState.FullScreen),
            ],
        });
        // Point filtering and an equal 4 x 2 destination map each texel to one pixel, so the
        // comparison can be exact.
        var source = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        var pixels = new Color32[] { new(0, 0, 0), new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 255), new(10, 20, 30), new(128, 64, 32), new(250, 5, 100) };
        source.SetPixels32(pixels);
        source.Apply();
        var dest = new RenderTexture(4, 2, 0);

        Graphics.Blit(source, dest, new Material(invert), 0);
        var px = Read(dest);

        // Each channel becomes 255 minus itself, for example (10, 20, 30) turns into (245, 235,
        // 225).
        Assert.Equal(pixels.Select(p => new Color32((byte)(255 - p.R), (byte)(255 - p.G), (byte)(255 - p.B))).ToArray(), px);
        Graphics.Blit(dest, _target);
        // Stretching 4 x 2 to 64 x 32 puts the last pixel of row 0 in texel 3, which was blue (0,
        // 0, 255) and is now inverted to yellow.
        Assert.Equal(new Color32(255, 255, 0), At(Read(_target), W - 1, 0));
    }

    [Fact]
    public void ReadBackOfARenderTextureEqualsThePngItEncodes()
    {
        var mat = new Material(SceneKit.Unlit) { Color = new Color(0.2f, 0.6f, 1f) };
        SceneKit.Cube("cube", mat, new Vector3(-1.5f, 0.5f, 0));
        var cam = Camera();
        cam.BackgroundColor = new Color(0.5f, 0.25f, 0f);
        var px = Frame();

        var tex = new Texture2D(W, H);
        // Texture2D.ReadPixels copies from the active render texture, so it is set just for the
        // call and then cleared, as it is global state.
        RenderTexture.Active = _target;
        tex.ReadPixels(new Rect(0, 0, W, H), 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(px, tex.GetPixels32());

        // A fresh GUID keeps parallel runs from writing to the same file, and the finally block
        // removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"rt-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, tex.EncodeToPNG());
            var png = new PngPixels(path);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = At(px, x, y);
                    // PNG rows start at the top and read-back rows at the bottom, so row 0 is
                    // compared with PNG row 31.
                    Assert.Equal((p.R, p.G, p.B, p.A), png[x, H - 1 - y]);
                }
            // The cube's centre is pixel (8, 24). Its colour (0.2, 0.6, 1) times 255 gives (51,
            // 153, 255).
            var cube = At(px, Px(-1.5f, 0.5f).X, Px(-1.5f, 0.5f).Y);
            Assert.Equal(new Color32(51, 153, 255), cube);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void DepthHidesFarObjectsAndTheStencilMasksByReference()
    {
        SceneKit.Cube("near green", new Material(SceneKit.Unlit) { Color = Color.Green }, new Vector3(-1, 0, 0));
        // Larger and further away, so it sticks out around the green cube: depth hides it at x =
        // -1 but it shows at x = -1.6.
        SceneKit.Cube("far red", new Material(SceneKit.Unlit) { Color = Color.Red }, new Vector3(-1, 0, 2), size: 1.5f);
        // The writer marks the stencil where it draws; the reader draws only where the mark is.
        var writer = new Material(SceneKit.Unlit) { Color = Color.Blue, RenderQueue = 2001 };
        // Reference 1 is written wherever the writer draws. Its queue, 2001, comes before the
        // reader's 2002, so the mark is there when it is tested.
        writer.SetInt("_Stencil", 1);
        writer.SetInt("_StencilComp", (int)CompareFunction.Always);
        writer.SetInt("_StencilOp", (int)StencilOp.Replace);
        var reader = new Material(SceneKit.Unlit) { Color = Color.White, RenderQueue = 2002 };
        reader.SetInt("_Stencil", 1);
        reader.SetInt("_StencilComp", (int)CompareFunction.Equal);
        // With the depth test always passing, the stencil alone decides where the reader appears.
        reader.SetFloat("_ZTest", (float)CompareFunction.Always);
        SceneKit.Cube("mask", writer, new Vector3(1, 0, 0), size: 0.5f);
        // This cube spans x from 0.25 to 1.75 but the mask only 0.75 to 1.25, so x = 1 is white
        // while x = 1.6 stays black.
        SceneKit.Cube("masked", reader, new Vector3(1, 0, -1), size: 1.5f);
        Camera();

        var px = Frame();

        Assert.Equal(new Color32(0, 255, 0), At(px, Px(-1, 0).X, Px(-1, 0).Y));
        Assert.Equal(new Color32(255, 0, 0), At(px, Px(-1.6f, 0).X, Px(-1.6f, 0).Y));
        Assert.Equal(new Color32(255, 255, 255), At(px, Px(1, 0).X, Px(1, 0).Y));
        Assert.Equal(new Color32(0, 0, 0), At(px, Px(1.6f, 0).X, Px(1.6f, 0).Y));
    }

    [Fact]
    public void TheDeviceReportsItsCapabilities()
    {
        Assert.Equal(35, Graphics.ShaderLevel);
        Assert.False(Graphics.SupportsComputeShaders);
        Assert.True(Graphics.MaxTextureSize >= 2048);
        // Reported support is backed by creating a small texture in each format; the format's name
        // is the failure message.
        foreach (var f in new[] { RenderTextureFormat.RGBA32, RenderTextureFormat.RGBAHalf, RenderTextureFormat.RG16, RenderTextureFormat.R8 })
        {
            Assert.True(Graphics.SupportsRenderTextureFormat(f));
            var rt = new RenderTexture(8, 8, 0, f);
            Assert.True(rt.Create(), f.ToString());
            rt.Release();
        }
    }

    [Fact]
    public void TheLitShaderShadesByTheMainLightAndAmbient()
    {
        // With the light behind the cube, only this ambient term remains: 0.2 times 255 is 51.
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(0, 0, 0); // shining along +Z, onto the cube's front
        SceneKit.Cube("lit", new Material(SceneKit.Lit) { Color = Color.White }, new Vector3(-1, 0, 0));
        Camera();
        var facing = At(Frame(), Px(-1, 0).X, Px(-1, 0).Y);
        Assert.Equal(new Color32(255, 255, 255), facing);

        sun.Transform.Rotation = Mathx.Euler(0, 180, 0); // from behind: only ambient is left
        var away = At(Frame(), Px(-1, 0).X, Px(-1, 0).Y);
        Assert.Equal(new Color32(51, 51, 51), away);
    }

    [Fact]
    public void ATextureFirstUploadedInADrawLeavesTheUnitsBoundBeforeItAlone()
    {
        var lightmap = new Texture2D(1, 1);
        // Half grey tells the cases apart: white times 0.5 gives about 127, inside the accepted
        // range, while the lightmap times itself would give about 64.
        lightmap.SetPixel(0, 0, new Color(0.5f, 0.5f, 0.5f, 1));
        lightmap.Apply();
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        // The index selects the entry in LightmapSettings.Lightmaps. The lightmap has not been
        // uploaded yet, so that happens during this draw.
        SceneKit.Cube("cube", new Material(SceneKit.Lit), Vector3.Zero).LightmapIndex = 0;
        Camera();
        var (x, y) = Px(0, 0);
        // The white main texture times the lightmap, not the lightmap times itself.
        Assert.InRange(At(Frame(), x, y).R, 126, 129);
    }
}
