/*
 * Checks the vertices that mesh effects produce, without drawing anything. Make puts a graphic on
 * the canvas, an effect is added to its object, and Rebuilt forces the mesh to be made again and
 * returns its vertices. Rects are centred on the origin, so a 200 × 100 graphic spans −100 to 100
 * by −50 to 50, and the sign of a coordinate tells which side a vertex is on. Vertex counts are in
 * sixes, two triangles a quad, except for the stop gradient, which shares vertices through
 * indices.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>The game's mesh effects on real graphics of a canvas: gradients, the stop gradient, the mirror and the eight-way outline.</summary>
public class MeshEffectTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;

    public MeshEffectTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A graphic centred on its pivot, w × h.</summary>
    private T Make<T>(float w = 200, float h = 100) where T : Graphic
    {
        var go = new GameObject("g");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(_canvas.Transform, false);
        rt.SizeDelta = new Vector2(w, h);
        return go.AddComponent<T>();
    }

    private static IReadOnlyList<UIVertex> Rebuilt(Graphic g)
    {
        // Marks the graphic dirty first, because writing an effect's colours does not do so and
        // the rebuild would otherwise have nothing to redo.
        g.SetVerticesDirty();
        g.Rebuild();
        return g.meshVertices;
    }

    private static Image Sliced(Image img)
    {
        var tex = new Texture2D(64, 64);
        // Borders of 16 on each side cut the 64 × 64 sprite into nine quads, which is 54 vertices.
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(16, 16, 16, 16));
        img.type = ImageType.Sliced;
        return img;
    }

    [Theory]
    [InlineData(127.5f, 128)]
    [InlineData(128.5f, 128)]
    [InlineData(-3f, 0)]
    [InlineData(300f, 255)]
    public void ColoursBecomeBytesWithHalvesToEven(float channel, byte expected)
    {
        var img = Make<Image>();
        var g = img.GameObject.AddComponent<UIGraphicGradient>();
        // Both ends get the same colour, so the result depends on the rounding and not on a
        // vertex's position. 127.5 and 128.5 both go to the even 128, and values outside 0 to 255
        // are clamped.
        g.topColor = g.buttomColor = new Color(channel / 255.0f, 0, 0, 1);
        Assert.All(Rebuilt(img), v => Assert.Equal(expected, v.color.R));
    }

    [Fact]
    public void AVerticalGradientRunsBottomToTopInEveryTriangleAndIgnoresTheGraphicsAlpha()
    {
        var img = Make<Image>();
        // The half alpha is there to show that the gradient replaces it: the expected colours
        // below have alpha 255.
        img.color = new Color(1, 1, 1, 0.5f);
        var g = img.GameObject.AddComponent<UIGraphicGradient>();
        g.topColor = new Color(1, 0, 0, 1);
        g.buttomColor = new Color(0, 0, 1, 1);
        var verts = Rebuilt(img);
        Assert.Equal(6, verts.Count);
        foreach (var v in verts)
        {
            var expected = v.position.Y > 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
            Assert.Equal(expected, v.color);
        }
        // Colours written later show only at the next rebuild.
        g.topColor = new Color(0, 1, 0, 1);
        Assert.False(img.IsVerticesDirty);
    }

    [Theory]
    [InlineData(1f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 128)]
    public void TheShiftMovesEveryVertexTowardsOneEnd(float shift, byte lowestRed)
    {
        var img = Make<Image>();
        var g = img.GameObject.AddComponent<UIGraphicGradientHorizontal>();
        g.rightColor = new Color(1, 0, 0, 1);
        g.leftColor = new Color(0, 0, 0, 1);
        // The shift is added to a vertex's position between 0 and 1 and the sum is clamped. The
        // left edge is at 0, so 1 gives full red, −1 stays at 0, and 0.5 gives 127.5, rounded to
        // 128.
        g.colorScale = shift;
        var verts = Rebuilt(img);
        // Single also fails if the left-hand vertices do not all have the same red.
        Assert.Equal(lowestRed, verts.Where(v => v.position.X < 0).Select(v => v.color.R).Distinct().Single());
    }

    [Fact]
    public void AFlatTriangleTakesTheShiftAsItsPosition()
    {
        // With zero height the top and bottom coincide and a position between them would be a
        // division by zero. The shift of 0.5 is used instead, giving red 128.
        var img = Make<Image>(200, 0);
        var g = img.GameObject.AddComponent<UIGraphicGradient>();
        g.topColor = new Color(1, 0, 0, 1);
        g.buttomColor = new Color(0, 0, 0, 1);
        g.colorScale = 0.5f;
        Assert.All(Rebuilt(img), v => Assert.Equal(128, v.color.R));
    }

    [Fact]
    public void ASlicedImageShowsTheGradientInEveryQuadAndADisabledEffectChangesNothing()
    {
        var img = Sliced(Make<Image>());
        var g = img.GameObject.AddComponent<UIGraphicGradient>();
        g.topColor = new Color(1, 0, 0, 1);
        g.buttomColor = new Color(0, 0, 0, 1);
        var verts = Rebuilt(img);
        Assert.Equal(54, verts.Count);
        for (int q = 0; q < 9; q++)
        {
            // The gradient restarts in every quad: vertices on the quad's own top edge are fully
            // red and its lower ones black, wherever the quad lies in the image.
            var quad = verts.Skip(q * 6).Take(6).ToArray();
            float top = quad.Max(v => v.position.Y);
            Assert.All(quad, v => Assert.Equal(v.position.Y == top ? 255 : 0, v.color.R));
        }
        g.Enabled = false;
        Assert.All(Rebuilt(img), v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
    }

    [Fact]
    public void TheStopGradientDrawsOneQuadPerSegmentInArrayOrder()
    {
        var gi = Make<UIGradientImageHorizontal>();
        gi.left = new Color(1, 0, 0, 1);
        gi.right = new Color(0, 0, 1, 1);
        // Here the graphic's alpha does count, unlike in the plain gradient: 1 * 0.5 gives 127.5,
        // rounded to 128.
        gi.color = new Color(1, 1, 1, 0.5f);
        Rebuilt(gi);
        Assert.Equal(4, gi.meshVertices.Count);
        Assert.Equal(new Color32(255, 0, 0, 128), gi.meshVertices[0].color);

        // One stop at 0.5 adds a pair of vertices at −100 + 0.5 * 200 = 0. Vertices come in pairs
        // from left to right, the second of each pair being the one with texture v of 1.
        gi.splits = [new UIGradientImageHorizontal.SplitsLine { color = new Color(0, 1, 0, 1), per = 0.5f }];
        var verts = Rebuilt(gi);
        Assert.Equal(6, verts.Count);
        Assert.Equal(new[] { -100f, -100, 0, 0, 100, 100 }, verts.Select(v => v.position.X));
        Assert.Equal(new Color32(0, 255, 0, 128), verts[2].color);
        Assert.Equal(new Vector4(0.5f, 1, 0, 0), verts[3].uv0);
        var g = (Graphic)gi;
        // The index list is not public, so it is read by reflection; a field of another type gives
        // −1 and fails the assert. Two segments of two triangles each make 12 indices.
        Assert.Equal(12, typeof(Graphic).GetField("MeshIndices", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(g) is List<int> ix ? ix.Count : -1);
    }

    [Theory]
    [InlineData(UIImageMirror.MirrorModeType.Horizontal, 12, 2, 1)]
    [InlineData(UIImageMirror.MirrorModeType.Vertical, 12, 1, 2)]
    [InlineData(UIImageMirror.MirrorModeType.Quad, 24, 2, 2)]
    public void TheMirrorCopiesTheImageAndDoublesItsPreferredSize(UIImageMirror.MirrorModeType mode, int count, int fw, int fh)
    {
        var img = Make<Image>();
        img.sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100);
        var m = img.GameObject.AddComponent<UIImageMirror>();
        m.MirrorMode = mode;
        var verts = Rebuilt(img);
        // A plain image has 6 vertices. Mirroring along one axis doubles that to 12 and along both
        // gives 24, while the preferred size of 64 × 32 doubles just along the mirrored axes.
        Assert.Equal(count, verts.Count);
        Assert.Equal(64f * fw, m.preferredWidth);
        Assert.Equal(32f * fh, m.preferredHeight);
        Assert.Equal(-1f, m.flexibleWidth);
        // Every copy stays inside the rect and the halves meet at 0.
        Assert.All(verts, v => Assert.InRange(v.position.X, -100, 100));
        Assert.Contains(verts, v => v.position.X == 0 || v.position.Y == 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMirroredSlicedImageKeepsItsBordersAtFullWidth(bool reverse)
    {
        var img = Sliced(Make<Image>());
        var m = img.GameObject.AddComponent<UIImageMirror>();
        m.Reverse = reverse;
        var verts = Rebuilt(img);
        // The mode is left at its default, horizontal, so the nine-quad mesh appears twice: the
        // first 54 vertices are the left half and the rest the right.
        Assert.Equal(108, verts.Count);
        // Lists the distinct x positions in rising order. Adding 0 turns a negative zero into
        // plain zero, so the seam is always compared as the same value.
        float[] Edges(IEnumerable<UIVertex> vs) => vs.Select(v => v.position.X + 0f).Distinct().OrderBy(x => x).ToArray();
        // Each half is 100 wide and keeps 16-wide borders; just the middle is squeezed, from 168
        // to 68. These edges hold for both values of Reverse, which changes the texture direction
        // and not the positions.
        Assert.Equal(new[] { -100f, -84, -16, 0 }, Edges(verts.Take(54)));
        Assert.Equal(new[] { 0f, 16, 84, 100 }, Edges(verts.Skip(54)));
        // The upright copy (texture u growing with x) is the left half, or the right one when reversed.
        var leftmost = verts.Take(54).MinBy(v => v.position.X);
        Assert.Equal(reverse ? 1f : 0f, leftmost.uv0.X);
    }

    [Fact]
    public void SettingTheSameMirrorModeDoesNotMarkTheGraphic()
    {
        var img = Make<Image>(1, 1);
        var m = img.GameObject.AddComponent<UIImageMirror>();
        // Clears the dirty flag left by creation, so that the asserts below see the effect of the
        // setter alone.
        img.Rebuild();
        m.MirrorMode = UIImageMirror.MirrorModeType.Horizontal;
        Assert.False(img.IsVerticesDirty);
        m.MirrorMode = UIImageMirror.MirrorModeType.Quad;
        Assert.True(img.IsVerticesDirty);
        // A 1 × 1 rect squeezed to half lands inside (-0.5, 0.5): snapped to exactly 0.
        var verts = Rebuilt(img);
        Assert.Contains(verts, v => v.position.X == 0);
        // Corners at exactly −0.5 or 0.5 are allowed. Strictly between them, 0 is the one accepted
        // value.
        Assert.DoesNotContain(verts, v => v.position.X is > -0.5f and < 0.5f and not 0f);
    }

    [Fact]
    public void TheOutlineDrawsEightShiftedCopiesUnderTheSource()
    {
        var img = Make<Image>();
        img.color = new Color(1, 1, 1, 0.5f);
        var o = img.GameObject.AddComponent<UIOutline8>();
        o.effectColor = new Color(1, 0, 0, 1);
        o.effectDistance = new Vector2(2, 3);
        var source = Rebuilt(img).ToArray();
        // Eight copies of 6 vertices come first and the source's 6 last, from index 48, so the
        // source is drawn over the copies.
        Assert.Equal(54, source.Length);
        var src = source[48..];
        Assert.All(src, v => Assert.Equal(new Color32(255, 255, 255, 128), v.color));
        (float, float)[] offsets = [(2, 3), (2, 0), (2, -3), (0, -3), (-2, -3), (-2, 0), (-2, 3), (0, 3)];
        // Copies are matched to offsets in order, starting at (+x, +y) and going round the eight
        // directions. Their alpha is the effect's 1 times the graphic's 0.5, giving 128.
        for (int k = 0; k < 8; k++)
            for (int i = 0; i < 6; i++)
            {
                var v = source[k * 6 + i];
                Assert.Equal(src[i].position + new Vector3(offsets[k].Item1, offsets[k].Item2, 0), v.position);
                Assert.Equal(new Color32(255, 0, 0, 128), v.color);
            }
        // With the graphic's alpha left out, the first copy keeps the effect colour's own alpha of
        // 255.
        o.useGraphicAlpha = false;
        Assert.Equal(255, Rebuilt(img)[0].color.A);
    }
}
