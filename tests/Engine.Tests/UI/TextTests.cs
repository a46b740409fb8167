/*
 * Checks text layout at two levels: the generator by itself, fed from one settings helper, and the
 * Text component on a canvas, whose mesh is rebuilt by a driver step. The expected numbers rest on
 * fixed glyph metrics: at size 20 a narrow character is 10 wide, a wide one 20, and a line is 20
 * high.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly Font _font = Font.CreateFixedMetric();

    public TextTests() => (_driver, _) = UIKit.Start();

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The centred pivot puts the origin in the middle of the box, so a 100 by 100 box runs from
    /// -50 to 50 on both axes.
    /// </summary>
    private TextGenerationSettings Settings(float w = 0, float h = 0, TextAnchor anchor = TextAnchor.UpperLeft, bool rich = true,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap) => new()
    {
        font = _font, fontSize = 20, color = Color.White, richText = rich, scaleFactor = 1, lineSpacing = 1,
        textAnchor = anchor, generationExtents = new Vector2(w, h), pivot = new Vector2(0.5f, 0.5f),
        horizontalOverflow = wrap, verticalOverflow = VerticalWrapMode.Overflow,
    };

    /// <summary>
    /// Vertices are four times the characters kept. The bold sample keeps all 8 of its characters
    /// and gives 32; the named colour gives 48, for the 11 characters of its opening tag and the
    /// letter, with its closing tag discounted.
    /// </summary>
    [Theory]
    [InlineData("ab", true, 8)]
    [InlineData("a b", true, 12)]
    [InlineData("a\r\nb", true, 16)]
    [InlineData("<color=#ff0000>ab</color>", true, 8)]
    [InlineData("<size=30>a</size>", true, 4)]
    [InlineData("<b>a</b>", true, 32)]
    [InlineData("<i>x</i>", true, 32)]
    [InlineData("<material=1>x</material>", true, 96)]
    [InlineData("<color=red>a</color>", true, 48)]
    [InlineData("<b>a</b>", false, 32)]
    [InlineData("<color=#ff0000>a</color>", false, 96)]
    [InlineData("中文", true, 8)]
    [InlineData("", true, 0)]
    public void EveryCharacterButColourAndSizeMarkupHasFourVertices(string text, bool rich, int vertices)
    {
        var gen = new TextGenerator();
        Assert.True(gen.Populate(text, Settings(rich: rich)));
        Assert.Equal(vertices, gen.vertexCount);
        Assert.Equal(text.Length, gen.characterCount);
    }

    [Fact]
    public void CharacterToVertexSkipsDiscountedMarkup()
    {
        var gen = new TextGenerator();
        // The opening tag fills indices 1 to 12 and the closing one 14 to 21, so y at 13 starts
        // the second quad, at vertex 4, and z at 22 the third, at vertex 8.
        gen.Populate("x<color=#fff>y</color>z", Settings());
        Assert.Equal(0, gen.CharacterToVertex(0));
        Assert.Equal(-1, gen.CharacterToVertex(1));
        Assert.Equal(4, gen.CharacterToVertex(13));
        Assert.Equal(8, gen.CharacterToVertex(22));
    }

    /// <summary>
    /// Width 50 holds five narrow characters. The first case breaks after its space, at index 4;
    /// with a no-break space the text is cut where the width runs out, at 5; of the wide characters
    /// two fit, as a third would reach 60.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb", 2, 4)]
    [InlineData("aaa\u00A0bbb", 2, 5)]
    [InlineData("aaaa", 1, 0)]
    [InlineData("中文中文", 2, 2)]
    [InlineData("a\nb", 2, 2)]
    public void WrapsAtSpacesAndAroundWideCharactersButNotAtNoBreakSpaces(string text, int lineCount, int secondLineStart)
    {
        var gen = new TextGenerator();
        gen.Populate(text, Settings(w: 50));
        Assert.Equal(lineCount, gen.lineCount);
        if (lineCount > 1) Assert.Equal(secondLineStart, gen.lines[1].startCharIdx);
    }

    /// <summary>
    /// The text is 20 wide and 20 high, so right alignment starts it at 50 - 20 = 30, and a lower
    /// line has its top at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -10f, 50f)]
    [InlineData(TextAnchor.UpperRight, 30f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, 10f)]
    [InlineData(TextAnchor.LowerRight, 30f, -30f)]
    public void AlignmentPlacesTheFirstGlyph(TextAnchor anchor, float x, float y)
    {
        var gen = new TextGenerator();
        gen.Populate("ab", Settings(100, 100, anchor));
        Assert.Equal(new Vector3(x, y, 0), gen.verts[0].position);
        Assert.Equal(new Vector3(x + 10, y - 20, 0), gen.verts[2].position);
    }

    [Fact]
    public void TrailingSpaceDoesNotMoveARightAlignedLine()
    {
        var gen = new TextGenerator();
        gen.Populate("ab ", Settings(100, 100, TextAnchor.UpperRight));
        Assert.Equal(30f, gen.verts[0].position.X);
    }

    [Fact]
    public void TruncatedLinesAreNotVisible()
    {
        var gen = new TextGenerator();
        // Two lines need 40 but the box is 30 high, so the second is dropped; the first keeps 4
        // characters, its trailing space included, and so 16 vertices.
        var s = Settings(50, 30);
        s.verticalOverflow = VerticalWrapMode.Truncate;
        gen.Populate("aaa bbb", s);
        Assert.Equal(4, gen.characterCountVisible);
        Assert.Equal(16, gen.vertexCount);
    }

    [Fact]
    public void PreferredSizesFollowTheLongestLineAndTheWrappedHeight()
    {
        var gen = new TextGenerator();
        Assert.Equal(70f, gen.GetPreferredWidth("aaa bbb", Settings()));
        Assert.Equal(40f, gen.GetPreferredHeight("aaa bbb", Settings(w: 50)));
    }

    [Fact]
    public void AGrowingAtlasRebuildsAndRefreshesItsTexts()
    {
        var small = new Font(new FixedMetricRasteriser(), "small", 32);
        var canvas = UIKit.Canvas();
        var text = UIKit.Add<Text>("t", canvas, 0, 0, 400, 50);
        text.font = small;
        text.fontSize = 10;
        text.text = "ab";
        // Lays the text out and clears its dirty flag, so that the later check sees a flag set by
        // the atlas growing.
        _driver.Step();
        Font? rebuilt = null;
        void OnRebuilt(Font f) => rebuilt = f;
        Font.textureRebuilt += OnRebuilt;
        try
        {
            small.RequestCharactersInTexture("cdefghijklmnopqrstuvwxyz", 10);
            Assert.Same(small, rebuilt);
            Assert.True(small.AtlasWidth > 32 || small.AtlasHeight > 32);
            Assert.True(text.IsVerticesDirty);
            _driver.Step();
            Assert.Equal(8, text.MeshVerts.Count);
        }
        finally { Font.textureRebuilt -= OnRebuilt; }
    }

    [Fact]
    public void TextOnAScaledCanvasLaysOutInCanvasUnits()
    {
        var canvas = UIKit.Canvas();
        canvas.ScaleFactor = 2;
        var text = UIKit.Add<Text>("t", canvas, 0, 0, 100, 20);
        text.font = _font;
        text.fontSize = 10;
        text.text = "ab";
        _driver.Step();
        Assert.Equal(10f, text.preferredWidth);
        Assert.Equal(4, text.MeshVerts.Count / 2);
        // Glyph quads are 5 x 10 units: rasterised at 20 pixels, drawn at half.
        Assert.Equal(5f, text.MeshVerts[1].position.X - text.MeshVerts[0].position.X);
    }
}
