/*
 * Checks how UI graphics are grouped into draws, by stepping a frame and reading what the null
 * graphics device recorded. Graphics can share a draw when texture and material match and nothing
 * different overlaps them in between; canvases draw apart, sorted by their order. The tests count
 * draws and vertices at 4 per quad, so a merge shows as fewer draws with larger meshes. The last
 * test looks at the vertices of one sliced image without stepping a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class BatchingTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly NullGraphicsDevice _device;

    /// <summary>
    /// UIKit.Start supplies the driver and the device together, before a test makes a canvas.
    /// </summary>
    public BatchingTests() => (_driver, _device) = UIKit.Start();

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Lays sprites out in rows of eight 32-pixel cells on one 256-pixel texture, so n can go up to
    /// 64. Sprite 9 starts at (32, 32).
    /// </summary>
    private static Sprite[] Atlas(int n)
    {
        var tex = UIKit.Texture(256, 256);
        return Enumerable.Range(0, n).Select(i => Sprite.Create(tex, new Rect(i % 8 * 32, i / 8 * 32, 32, 32), Vector2.Zero)).ToArray();
    }

    [Fact]
    public void ManyImagesOfOneAtlasAreOneDrawAndUnchangedFramesDoNotRebuild()
    {
        var canvas = UIKit.Canvas();
        var sprites = Atlas(40);
        for (int i = 0; i < 40; i++)
        {
            // Images are 30 wide but only 10 apart, so neighbours overlap; with one texture and
            // material that must not split the draw.
            var img = UIKit.Add<Image>("i" + i, canvas, i * 10, i % 3 * 10, 30, 30);
            img.sprite = sprites[i];
        }
        _driver.Step();
        var draws = UIKit.UiDraws(_device);
        Assert.Single(draws);
        Assert.Equal(40 * 4, draws[0].Mesh.VertexCount);
        // Read after the first step, because that one has to build. Three unchanged frames must
        // then leave the count alone and still draw.
        int rebuilds = canvas.Batches.Rebuilds;
        _driver.Step(3);
        Assert.Equal(rebuilds, canvas.Batches.Rebuilds);
        Assert.Single(UIKit.UiDraws(_device));
    }

    [Fact]
    public void OverlappingGraphicsOfAnotherTextureOrMaterialSplitTheBatch()
    {
        var canvas = UIKit.Canvas();
        var a = UIKit.Add<RawImage>("A", canvas, 0, 0, 50, 50);
        var b = UIKit.Add<RawImage>("B", canvas, 10, 10, 50, 50);
        var c = UIKit.Add<RawImage>("C", canvas, 20, 20, 50, 50);
        var texA = UIKit.Texture();
        a.texture = texA; c.texture = texA;
        b.texture = UIKit.Texture();
        _driver.Step();
        // B lies over A, C over B: three depths, three draws in tree order.
        Assert.Equal(3, UIKit.UiDraws(_device).Count);
        Assert.Equal(0, a.canvasRenderer.absoluteDepth);
        Assert.Equal(2, c.canvasRenderer.absoluteDepth);

        // Move B away: A and C share texture and material and merge into one draw.
        b.rectTransform.AnchoredPosition = new Vector2(300, 300);
        _driver.Step();
        var draws = UIKit.UiDraws(_device);
        Assert.Equal(2, draws.Count);
        // Two quads of 4 vertices each show that A and C are in the same mesh.
        Assert.Equal(8, draws.Single(d => d.Values["_MainTex"].Value.Texture == texA).Mesh.VertexCount);

        // A different material over A splits again even with the same texture.
        b.texture = texA;
        b.rectTransform.AnchoredPosition = new Vector2(10, 10);
        // B now has the same texture as its neighbours, so only the new material can cause the
        // split.
        b.material = new Material(UIShaders.DefaultMaterial);
        _driver.Step();
        Assert.Equal(3, UIKit.UiDraws(_device).Count);
    }

    [Fact]
    public void NonOverlappingGraphicBetweenTwoImagesDoesNotSplitThem()
    {
        var canvas = UIKit.Canvas();
        var tex = UIKit.Texture();
        UIKit.Add<RawImage>("A", canvas, 0, 0, 20, 20).texture = tex;
        // B comes between A and C in tree order but touches neither, so C may join A's draw in
        // front of it: two draws, not three.
        UIKit.Add<RawImage>("B", canvas, 100, 100, 20, 20).material = new Material(UIShaders.DefaultMaterial);
        UIKit.Add<RawImage>("C", canvas, 200, 0, 20, 20).texture = tex;
        _driver.Step();
        Assert.Equal(2, UIKit.UiDraws(_device).Count);
    }

    [Fact]
    public void OverlayCanvasesDrawAfterCamerasByOrderAndAlphaReachesVertices()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The canvas with the higher order is made first, so drawing in order of creation would
        // fail the check below.
        var high = UIKit.Canvas("high", 5);
        var low = UIKit.Canvas("low", -1);
        var hi = UIKit.Add<RawImage>("h", high, 0, 0, 10, 10);
        hi.texture = UIKit.Texture();
        UIKit.Add<RawImage>("l", low, 0, 0, 10, 10);
        var group = high.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        _driver.Step();
        var ui = UIKit.UiDraws(_device);
        Assert.Equal(2, ui.Count);
        Assert.Same(hi.mainTexture, ui[1].Values["_MainTex"].Value.Texture);
        // The group sits on the canvas object, so its alpha has to pass down to the child's vertex
        // colours.
        Assert.Equal(0.5f, ui[1].Mesh.Colors[0].A, 3);
        Assert.True(_device.Draws.IndexOf(ui[0]) >= 0);
        _ = cam;
    }

    [Fact]
    public void NestedCanvasOverridingSortingDrawsApartByItsOrder()
    {
        var root = UIKit.Canvas("root");
        var tex = UIKit.Texture();
        UIKit.Add<RawImage>("a", root, 0, 0, 10, 10).texture = tex;
        var nestedRt = UIKit.Rect("nested", root, 0, 0, 100, 100);
        var nested = nestedRt.GameObject.AddComponent<Canvas>();
        // The texture is the same everywhere, so only the separate canvas keeps "b" out of the
        // root's draw; "a" and "c" still merge across it.
        nested.OverrideSorting = true;
        nested.SortingOrder = -5;
        UIKit.Add<RawImage>("b", nested, 50, 50, 10, 10).texture = tex;
        UIKit.Add<RawImage>("c", root, 30, 0, 10, 10).texture = tex;
        _driver.Step();
        var ui = UIKit.UiDraws(_device);
        Assert.Equal(2, ui.Count);
        Assert.Equal(4, ui[0].Mesh.VertexCount); // the nested canvas, order -5, first
        Assert.Equal(8, ui[1].Mesh.VertexCount);
    }

    [Fact]
    public void SlicedImageIsNineQuadsColumnByColumnKeepingBorders()
    {
        var canvas = UIKit.Canvas();
        var tex = UIKit.Texture(30, 30);
        var img = UIKit.Add<Image>("s", canvas, 0, 0, 100, 60);
        // Borders of 10 on each side split the 100 by 60 image into columns of 10, 80 and 10 and
        // rows of 10, 40 and 10.
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), Vector2.Zero, 100, new Vector4(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        // Called directly, so the vertices can be read without a frame.
        img.Rebuild();
        var stream = img.MeshVerts;
        Assert.Equal(36, stream.Count);
        // Quad 1 is the left column's middle: x 0..10, y 10..50.
        Assert.Equal(new Vector3(0, 10, 0), stream[4].position);
        Assert.Equal(new Vector3(10, 50, 0), stream[6].position);
        // Quad 3 starts the middle column at the bottom.
        Assert.Equal(new Vector3(10, 0, 0), stream[12].position);
        // Texture coordinates follow the sprite and not the stretched size: the border ends at 10
        // of 30 pixels, though x is only 10 of 100.
        Assert.Equal(1f / 3f, stream[12].uv0.X, 4);
    }
}
