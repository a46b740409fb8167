/*
 * Renders canvases through a real device and compares single pixels. The constructor installs the
 * device and points an orthographic camera, with a canvas attached, at a 100 by 100 target. A test
 * then adds graphics in canvas pixels, calls Frame once and picks colours out of the result with
 * At, whose x and y run the same way as the canvas's.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using TestKit;

namespace Engine.Tests.UI;

/// <summary>Camera canvases drawn by the Raylib device into a render texture, read back pixel by pixel.</summary>
public class UIPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 100, H = 100;
    private readonly FrameDriver _driver = new();
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates the fixture once, before this instance, so it is in place when the field
    /// initialisers make the device; the argument itself is not used.
    /// </summary>
    public UIPixelTests(HiddenWindow _)
    {
        Engine.Rendering.Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
        var cam = SceneKit.Camera(background: Color.Black);
        cam.Orthographic = true;
        // This is half the view height, so 100 pixels cover 2 world units and x = -0.5 lands on
        // pixel 25.
        cam.OrthographicSize = 1f;
        cam.TargetTexture = _target;
        _canvas = UIKit.Canvas();
        _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = cam;
        _canvas.planeDistance = 1f;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _driver.Dispose();
    }

    /// <summary>
    /// The UI is stepped before rendering so that graphics just added have their meshes. The target
    /// is bound again after the frame for the read, and unbound once the pixels are in hand.
    /// </summary>
    private Color32[] Frame()
    {
        UISystem.Current.Step();
        Engine.Rendering.Graphics.RenderFrame();
        Engine.Rendering.Graphics.SetRenderTarget(_target);
        var px = _device.ReadPixels(0, 0, W, H);
        Engine.Rendering.Graphics.SetRenderTarget(null);
        return px;
    }

    private static Color32 At(Color32[] px, int x, int y) => px[y * W + x];

    private T Add<T>(Component parent, float x, float y, float w, float h, Color colour) where T : Graphic
    {
        var g = UIKit.Add<T>(typeof(T).Name, parent, x, y, w, h);
        g.color = colour;
        return g;
    }

    [Fact]
    public void ARendererAtNineDrawsBehindTheCanvasAtTenAndOneAtElevenInFront()
    {
        _canvas.SortingOrder = 10;
        Add<Image>(_canvas, 0, 0, 100, 100, Color.Red);
        Material Glass(Color c)
        {
            var m = new Material(SceneKit.Unlit) { RenderQueue = (int)RenderQueue.Transparent };
            m.SetColor("_Color", c);
            return m;
        }
        // At 50 pixels a unit this cube covers x 10 to 40 and the other 60 to 90. Both lie at z 0,
        // so the sorting orders decide, and pixel (50, 90) is clear of both.
        SceneKit.Cube("behind", Glass(Color.Green), new Vector3(-0.5f, 0, 0), size: 0.6f).SortingOrder = 9;
        SceneKit.Cube("front", Glass(Color.Blue), new Vector3(0.5f, 0, 0), size: 0.6f).SortingOrder = 11;

        var px = Frame();

        Assert.Equal(new Color32(255, 0, 0), At(px, 25, 50));   // the canvas covers the renderer at 9
        Assert.Equal(new Color32(0, 0, 255), At(px, 75, 50));   // the renderer at 11 covers the canvas
        Assert.Equal(new Color32(255, 0, 0), At(px, 50, 90));
    }

    [Fact]
    public void ImagesAndNestedStencilMasks()
    {
        Add<Image>(_canvas, 0, 0, 30, 30, Color.Red);
        var outer = Add<Image>(_canvas, 40, 40, 40, 40, Color.Blue);
        outer.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // The offset counts from the outer image, so this mask covers 50 to 90 and the outer one
        // 40 to 80. Green fills the target but survives only in the overlap, 50 to 80.
        var inner = Add<Image>(outer, 10, 10, 40, 40, Color.White);
        inner.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Add<Image>(inner, -50, -50, 200, 200, Color.Green);

        var px = Frame();

        Assert.Equal(new Color32(255, 0, 0), At(px, 10, 10));
        Assert.Equal(new Color32(0, 255, 0), At(px, 60, 60));   // inside both masks
        Assert.Equal(new Color32(0, 0, 0), At(px, 45, 45));     // inside the outer only
        Assert.Equal(new Color32(0, 0, 0), At(px, 85, 85));     // inside the inner only
        Assert.Equal(new Color32(0, 0, 0), At(px, 95, 20));
    }

    [Fact]
    public void RectMaskClipsItsChildren()
    {
        var clip = UIKit.Rect("clip", _canvas, 20, 20, 30, 30);
        clip.GameObject.AddComponent<RectMask2D>();
        // The negative offset undoes the parent's own, so the child covers the whole target and
        // only the mask, 20 to 50, limits it.
        Add<Image>(clip, -20, -20, 100, 100, Color.Green);
        var px = Frame();
        Assert.Equal(new Color32(0, 255, 0), At(px, 30, 30));
        Assert.Equal(new Color32(0, 0, 0), At(px, 10, 10));
        Assert.Equal(new Color32(0, 0, 0), At(px, 60, 30));
    }

    [Fact]
    public void StandardShaderKeywords()
    {
        // Registration comes before the lookups by name. The four materials, one to a keyword,
        // share a single frame: gray lower left, rich text lower right, soft clip upper left,
        // model upper right.
        UIShaders.Register();
        var gray = new Material(Shader.Find(UIShaders.StandardName)!);
        gray.EnableKeyword("UI_GRAY");
        var img = Add<Image>(_canvas, 0, 0, 50, 50, Color.Red);
        img.material = gray;

        var rich = new Material(Shader.Find(UIShaders.StandardName)!);
        rich.EnableKeyword("UI_RICH_TEXT");
        rich.SetTexture("_AtlasTex2", UIKit.Texture(4, 4, Color.Blue));
        var quad = Add<AtlasQuad>(_canvas, 50, 0, 50, 50, Color.White);
        quad.material = rich;

        var soft = new Material(Shader.Find(UIShaders.StandardName)!);
        soft.EnableKeyword("UI_SOFT_CLIP");
        soft.SetVector("_SoftSize", new Vector4(0.5f, 0, 0, 0));
        Add<Image>(_canvas, 0, 50, 50, 50, Color.White).material = soft;

        var model = new Material(Shader.Find(UIShaders.StandardName)!);
        model.EnableKeyword("UI_MODEL_SHOW");
        model.SetInt("_SrcBlend", 1);
        Add<Image>(_canvas, 50, 50, 50, 50, new Color(0.5f, 0, 0, 0.5f)).material = model;

        var px = Frame();

        // Half of 255 is about 128; multiplying by the alpha of 0.5 once more would give about 64.
        Assert.InRange(At(px, 75, 75).R, 120, 135); // premultiplied: the colour is added as it is

        var g = At(px, 25, 25);
        Assert.InRange(g.R, 70, 82);
        Assert.Equal(g.R, g.G);
        Assert.Equal(new Color32(0, 0, 255), At(px, 75, 25));
        Assert.True(At(px, 5, 75).R < At(px, 45, 75).R);
    }

    [Fact]
    public void ACjkGlyphOfTheDefaultFontDraws()
    {
        var font = Font.Default;
        Assert.Equal("Default CJK", font.Name);
        var text = Add<Text>(_canvas, 0, 0, 100, 100, Color.White);
        text.font = font;
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "中";
        var px = Frame();
        int lit = px.Count(p => p.R > 128);
        // The lower bound rules out a blank, the upper one a solid 60 by 60 box, which would light
        // 3600 pixels.
        Assert.InRange(lit, 100, 3000);
        Assert.Equal(new Color32(0, 0, 0), At(px, 2, 2));
    }

    /// <summary>A quad whose tangent picks the second rich-text atlas and whose colour is zero, as inline sprites are.</summary>
    private sealed class AtlasQuad : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            base.OnPopulateMesh(vh);
            // Vertices are read out into a local, changed, and must be written back with
            // SetUIVertex to reach the mesh. With the colour zeroed, the blue the test expects can
            // come only from the atlas texture.
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                var v = default(UIVertex);
                vh.PopulateUIVertex(ref v, i);
                v.tangent = new Vector4(0, 0, 1, 0);
                v.color = default;
                vh.SetUIVertex(v, i);
            }
        }
    }
}
