/*
 * Checks how a clippable renderer follows the rect mask above it, using a null graphics device
 * that records draws instead of making them. The constructor sets up an orthographic camera and a
 * camera-space root canvas, and Build hangs a mask, a clippable and a quad below it. Two results
 * are watched: the clip keyword, which sits on the material and changes at once, and the clip
 * rectangle, which sits in the renderer's property block and needs two world steps to arrive.
 * Tests that read the rectangle therefore step first, while those about the keyword alone mostly
 * do not.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>Renderers under a rect mask: the keyword on their materials, "_ClipRect" in the camera's viewport scaled to −1..1.</summary>
public sealed class ClippedRendererTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Camera _cam;
    private readonly Canvas _root;
    private static readonly int ClipRectId = Shader.PropertyToID("_ClipRect");

    public ClippedRendererTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(200, 100));
        Engine.Rendering.Graphics.HookFrameLoop(_world.World);
        _cam = new GameObject("cam").AddComponent<Camera>();
        _cam.Orthographic = true;
        _cam.OrthographicSize = 1f;
        _cam.Transform.Position = new Vector3(0, 0, -5);
        var go = new GameObject("root");
        go.AddComponent<RectTransform>();
        _root = go.AddComponent<Canvas>();
        _root.RenderMode = Engine.UI.RenderMode.ScreenSpaceCamera;
        _root.worldCamera = _cam;
        _root.planeDistance = 1f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stretches the new rect between two anchors given as fractions of its parent. With a zero
    /// size delta the rect is exactly the anchored area, so (0, 0) to (0.5, 1) is the parent's left
    /// half.
    /// </summary>
    private static RectTransform Rect(string name, Component parent, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Gives each quad a material of its own, so that a keyword switched on one quad cannot show up
    /// on another.
    /// </summary>
    private static MeshRenderer Quad(Component parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = name };
        return r;
    }

    /// <summary>
    /// Copies the renderer's block into a fresh one and returns null when the property was not
    /// written. This keeps "no rectangle" apart from a rectangle of zeros.
    /// </summary>
    private static Vector4? ClipRectOf(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.HasProperty(ClipRectId) ? block.GetVector(ClipRectId) : null;
    }

    private static bool Keyword(Renderer r) => r.SharedMaterial!.IsKeywordEnabled(BuiltinShaders.ClipRectKeyword);

    /// <summary>A mask over the given fraction of the root canvas, a clippable below it and a quad below that.</summary>
    private (RectMask2D Mask, ClippableRenderer Clip, MeshRenderer Quad) Build<T>(Vector2 min, Vector2 max) where T : ClippableRenderer
    {
        var maskRt = Rect("mask", _root, min, max);
        var mask = maskRt.GameObject.AddComponent<RectMask2D>();
        var holder = Rect("holder", maskRt, Vector2.Zero, Vector2.One);
        // The holder is switched off while the quad and the clippable are added and on again
        // afterwards. Activation is when the clippable collects materials, so a quad added later
        // would be missed.
        holder.GameObject.SetActive(false);
        var quad = Quad(holder, "quad");
        var clip = holder.GameObject.AddComponent<T>();
        holder.GameObject.SetActive(true);
        return (mask, clip, quad);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, -1f, -1f, 1f, 1f)]             // the whole viewport
    [InlineData(0f, 0f, 0.5f, 1f, -1f, -1f, 0f, 1f)]           // the left half
    [InlineData(0.25f, 0.5f, 0.75f, 1f, -0.5f, 0f, 0.5f, 1f)]
    public void TheMaskRectangleArrivesInViewportSpaceScaledToMinusOneToOne(float x0, float y0, float x1, float y1, float cx0, float cy0, float cx1, float cy1)
    {
        // Anchors map to clip coordinates as 2 * fraction − 1: in the third case 0.25 gives −0.5,
        // 0.5 gives 0, 0.75 gives 0.5 and 1 gives 1.
        var (_, clip, quad) = Build<ClippableRenderer>(new Vector2(x0, y0), new Vector2(x1, y1));
        _world.Step(2);   // the canvas stage writes the block, the block's next update pushes it
        Assert.True(clip.CullEnabled);
        Assert.True(Keyword(quad));
        var v = ClipRectOf(quad)!.Value;
        Assert.Equal(cx0, v.X, 3);
        Assert.Equal(cy0, v.Y, 3);
        Assert.Equal(cx1, v.Z, 3);
        Assert.Equal(cy1, v.W, 3);
        // The draw gets it from the renderer's block and the keyword from the material.
        var draw = ((NullGraphicsDevice)Engine.Rendering.Graphics.Device).Draws.Single(d => d.Renderer == quad);
        Assert.Contains(BuiltinShaders.ClipRectKeyword, draw.Keywords);
        Assert.Equal(ValueSource.RendererBlock, draw.SourceOf("_ClipRect"));
    }

    [Fact]
    public void DisablingTheMasksObjectSwitchesTheKeywordOffAndEnablingItSwitchesItBackWithoutCollectingAgain()
    {
        var (mask, clip, quad) = Build<ClippableRenderer>(Vector2.Zero, Vector2.One);
        _world.Step();
        // A copy of the collected materials, compared after the mask comes back to show that the
        // set was reused. The second quad is added below the clippable after this point on
        // purpose.
        var collected = clip.Materials.ToArray();
        var later = Quad(clip, "later");

        // No step is taken between the change and the asserts: the clippable drops its mask and
        // its keyword within the SetActive call itself.
        mask.GameObject.SetActive(false);
        Assert.False(clip.CullEnabled);
        Assert.Null(clip.ParentMask);
        Assert.False(Keyword(quad));

        mask.GameObject.SetActive(true);
        Assert.True(clip.CullEnabled);
        Assert.Same(mask, clip.ParentMask);
        Assert.True(Keyword(quad));
        Assert.Equal(collected, clip.Materials.ToArray());
        Assert.False(Keyword(later));        // added after the collection: not clipped

        // Disabling the component alone, with its object still active, has to act like
        // deactivating the object. The lines after it bring the mask back while the clippable is
        // disabled, which must not turn the keyword on. Enabling the clippable then finds the mask
        // again.
        mask.Enabled = false;                 // the mask alone
        Assert.False(Keyword(quad));
        clip.Enabled = false;
        mask.Enabled = true;
        Assert.False(Keyword(quad));          // a disabled clippable stays out
        clip.Enabled = true;
        Assert.True(Keyword(quad));
    }

    [Fact]
    public void OnAnOverlayCanvasTheKeywordIsOnButNoRectangleIsWritten()
    {
        // Replaces the constructor's camera mode before the mask is built. The keyword follows
        // from having a mask, whereas the rectangle is left unwritten in this mode even after the
        // two steps that would otherwise deliver it.
        _root.RenderMode = Engine.UI.RenderMode.ScreenSpaceOverlay;
        var (_, clip, quad) = Build<ClippableRenderer>(Vector2.Zero, Vector2.One);
        _world.Step(2);
        Assert.True(clip.CullEnabled);
        Assert.True(Keyword(quad));
        Assert.Null(ClipRectOf(quad));
    }

    [Fact]
    public void ACollapsedMaskRectangleIsStillWritten()
    {
        // Equal anchors give a mask of no area at the canvas centre, where 2 * 0.5 − 1 = 0 for
        // both edges. An empty rectangle must still be written, as it is what hides the content;
        // reading Value would throw if it were missing.
        var (_, _, quad) = Build<ClippableRenderer>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        _world.Step(2);
        var v = ClipRectOf(quad)!.Value;
        Assert.Equal(v.X, v.Z, 3);
        Assert.Equal(0f, v.X, 3);
    }

    [Fact]
    public void TheSpriteMeshVariantAlsoSwitchesTheInstancesMaterials()
    {
        var maskRt = Rect("mask", _root, Vector2.Zero, Vector2.One);
        maskRt.GameObject.AddComponent<RectMask2D>();
        var holder = Rect("holder", maskRt, Vector2.Zero, Vector2.One);
        holder.GameObject.SetActive(false);
        var quad = Quad(holder, "skin");
        var skin = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "skin material" };
        // The skin material is held by the sprite mesh instance and not by the mesh renderer,
        // which has its own from Quad. The asserts below check that both get the keyword on
        // activation, without a step.
        quad.GameObject.AddComponent<SpriteMeshInstance>().SharedMaterials = [skin];
        var clip = holder.GameObject.AddComponent<ClippableSpriteMeshRenderer>();
        holder.GameObject.SetActive(true);

        Assert.True(clip.CullEnabled);
        Assert.True(skin.IsKeywordEnabled(BuiltinShaders.ClipRectKeyword));
        Assert.True(Keyword(quad));
        Assert.Contains(skin, clip.Materials);
    }
}
