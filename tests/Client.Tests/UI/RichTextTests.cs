/*
 * Checks RichText without a window: how link and sprite tags are parsed, how the text is rewritten
 * around them, and which vertices and clicks result. The constructor sets up a null graphics
 * device, a Lua state and a canvas, and the helpers build a text on that canvas or serve atlases
 * to it through Lua. Tests of parsing read the tags straight after the text is set, while tests
 * that look at the mesh or at link boxes call Rebuild first. Atlases are registered in Lua before
 * the text that names them is created.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

public class RichTextTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;
    private readonly LuaState _lua;

    public RichTextTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        _lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a text whose numbers can be worked out by hand: at font size 20 the fixed-metric font
    /// makes a character 10 units wide, so the default width of 300 holds 30 of them. The font is
    /// set before the text, and the rect keeps its centred pivot unless a test changes it.
    /// </summary>
    private RichText Rich(string text, float width = 300)
    {
        var go = new GameObject("rich");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(_canvas.Transform, false);
        rt.SizeDelta = new Vector2(width, 100);
        var r = go.AddComponent<RichText>();
        r.font = Font.CreateFixedMetric();
        r.fontSize = 20;
        r.text = text;
        return r;
    }

    /// <summary>
    /// Cuts 16-unit squares side by side from a 64-wide texture, so sprite i starts at u = i * 0.25
    /// and at most four names fit. The frame test relies on those u values to tell its sprites
    /// apart.
    /// </summary>
    private SpriteAtlas Atlas(params string[] names)
    {
        var tex = new Texture2D(64, 64);
        var atlas = new SpriteAtlas { Name = "emoji" };
        for (int i = 0; i < names.Length; i++) atlas.Add(names[i], Sprite.Create(tex, new Rect(i * 16, 0, 16, 16), Vector2.Zero));
        return atlas;
    }

    /// <summary>
    /// Replaces the Lua loader and its table, so a second call drops the atlases of the first. A
    /// name missing from the table gives nil.
    /// </summary>
    private void LuaAtlases(Dictionary<string, SpriteAtlas> atlases)
    {
        _lua.DoString("atlases = {} RichTextLoader = { LoadSpriteAtlas = function(n) return atlases[n] end }");
        var set = (LuaFunction)_lua.DoString("return function(n, a) atlases[n] = a end")[0]!;
        foreach (var (n, a) in atlases) set.Call(n, a);
    }

    /// <summary>
    /// Start and end are inclusive and count visible characters of the parsed text: "cd" in "abcde"
    /// is 2 to 3. Rich text tags such as color stay in the parsed text but are not counted, so "ab"
    /// inside them is 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("<a id=1>x</a>", "x", 0, 0, "id=1")]
    [InlineData("<a k='v/w'>t</a>", "t", 0, 0, "k=v/w")]
    [InlineData("ab<a id=1 x=\"2\">cd</a>e", "abcde", 2, 3, "id=1,x=2")]
    [InlineData("<a id=1><color=#ff0000>ab</color></a>", "<color=#ff0000>ab</color>", 0, 1, "id=1")]
    public void LinksLoseTheirMarkupAndKeepTheirPlaceAndAttributes(string text, string parsed, int start, int end, string attrs)
    {
        var r = Rich(text);
        Assert.Equal(parsed, r.ParsedText);
        var link = Assert.Single(r.Links);
        Assert.Equal((start, end), (link.StartIndex, link.EndIndex));
        Assert.Equal(attrs, string.Join(",", link.paramDic.Select(p => $"{p.Key}={p.Value}")));
    }

    /// <summary>
    /// A repeated key in a link, or a stray space before the closing bracket of a sprite, makes the
    /// whole tag plain text, and no link is recorded.
    /// </summary>
    [Theory]
    [InlineData("<a id=1 id=2>t</a>")]
    [InlineData("<s sprite=a >x</s>")]
    public void MalformedOrRepeatedAttributesStayAsWritten(string text)
    {
        var r = Rich(text);
        Assert.Equal(text, r.ParsedText);
        Assert.Empty(r.Links);
    }

    /// <summary>
    /// A placeholder is 10 units wide, so w=30 gives three. Text inside the tag uses up part of the
    /// width: "x" takes 10 of the 30 and one placeholder stands on either side. A repeated
    /// attribute is accepted here, unlike in a link. A null expectation means that just the length
    /// is checked.
    /// </summary>
    [Theory]
    [InlineData("<s sprite=a w=30></s>", "···")]
    [InlineData("<s sprite=a w=30>x</s>", "·x·")]
    [InlineData("<s sprite=a w=99999></s>", null)]
    [InlineData("<s sprite=a sprite=b w=20></s>", "··")]
    public void SpritesBecomePlaceholderRunsAsWideAsTheIcon(string text, string? parsed)
    {
        // The very wide rect keeps the longest run on one line, as a wrap would add line break
        // characters to the count.
        var r = Rich(text, 20000);
        if (parsed is null) Assert.Equal(256, r.ParsedText.Length); // clamped to 4096 units, 256 placeholders
        else Assert.Equal(parsed, r.ParsedText);
        Assert.Single(r.GetSpriteTags(), t => t.IsValid());
    }

    /// <summary>
    /// "ab" takes 0 and 1, the two placeholders 2 and 3, "cd" 4 and 5, so the link's "ef" lands on
    /// 6 and 7. Indices still based on the source text would be far larger.
    /// </summary>
    [Fact]
    public void TagIndicesFollowEveryRewrite()
    {
        var r = Rich("ab<s sprite=a w=20></s>cd<a id=1>ef</a>");
        Assert.Equal("ab··cdef", r.ParsedText);
        var sprite = r.GetSpriteTags()[0];
        Assert.Equal((2, 3), (sprite.StartIndex, sprite.EndIndex));
        Assert.Equal((6, 7), (r.Links[0].StartIndex, r.Links[0].EndIndex));
    }

    [Fact]
    public void ASpriteThatWouldWrapMovesToTheNextLine()
    {
        // Four characters take 40 of the 50 units and the sprite needs 30 more, so a break goes
        // before it. The break is two characters, at 4 and 5, which moves the sprite's range to 6
        // to 8.
        var r = Rich("abcd<s sprite=a w=30></s>", 50);
        Assert.Equal("abcd\r\n···", r.ParsedText);
        Assert.Equal((6, 8), (r.GetSpriteTags()[0].StartIndex, r.GetSpriteTags()[0].EndIndex));
    }

    [Fact]
    public void AtlasSpritesComeFromLuaDrawUnderTheGlyphsAndAFourthAtlasIsRefused()
    {
        var atlases = new Dictionary<string, SpriteAtlas> { ["a1"] = Atlas("smile"), ["a2"] = Atlas("smile"), ["a3"] = Atlas("smile"), ["a4"] = Atlas("smile") };
        LuaAtlases(atlases);
        var r = Rich("x<s sprite=smile atlas=a1 w=20 h=20></s><s sprite=smile atlas=a2 w=20 h=20></s><s sprite=smile atlas=a3 w=20 h=20></s><s sprite=smile atlas=a4 w=20 h=20></s>", 1000);
        Assert.Equal(3, r.RTSDic.Count);
        Assert.Equal([0, 1, 2], r.GetSpriteTags().Take(3).Select(t => t.AtlasIndex));
        r.Rebuild();
        // Sprite quads come first, four vertices apiece, so index 0 opens the first sprite and
        // index 8 the third. The tangent tells what to sample: x marks text, and y, z and w mark
        // the first, second and third atlas.
        var v = r.meshVertices;
        Assert.Equal(new Vector4(0, 1, 0, 0), v[0].tangent);
        Assert.Equal(default, v[0].color);
        Assert.Equal(new Vector4(0, 0, 0, 1), v[8].tangent);
        Assert.Equal(new Vector4(1, 0, 0, 0), v[16].tangent); // first glyph quad
        // The first sprite is centred on its two placeholders (x 10..30 from the left edge at -500), 20 wide.
        Assert.Equal(-490f, v[0].position.X);
        var key = new MMTProcesserKey();
        r.GetKey(ref key);
        Assert.Same(atlases["a3"].GetSprite("smile")!.Texture, key.richTextAtlasTexture3);
    }

    [Fact]
    public void AnimatedSpritesStepThroughTheirFrames()
    {
        var atlas = Atlas("fx_1", "fx_2", "fx_3");
        LuaAtlases(new() { ["a"] = atlas });
        var r = Rich("<s sprite=fx atlas=a w=20 h=20 opn=3 os=10></s>");
        // Seven readings are compared: one before any step, one after the first plain step, and
        // five more after timed steps. The last timed step is not read.
        var frames = new List<float> { r.GetSpriteTags()[0].SpriteUvRect.X };
        _world.Step();
        for (int i = 0; i < 6; i++)
        {
            frames.Add(r.GetSpriteTags()[0].SpriteUvRect.X);
            // Slightly over a tenth of a second, so that rounding cannot leave a step just short
            // of the next frame at os=10.
            _world.Step(1, 0.1001f);
        }
        Assert.Equal([0f, 0f, 0.25f, 0.5f, 0f, 0.25f, 0.5f], frames);
    }

    [Fact]
    public void ClicksReportTheLinkHitOrNothing()
    {
        var r = Rich("go <a id=7>here</a>");
        // The pivot moves after the text was laid out, so Rebuild must run before the link boxes
        // are read.
        r.rectTransform.Pivot = new Vector2(0, 1);
        r.Rebuild();
        var got = new List<string>();
        r.onClick.AddListener(d => got.Add(d is null ? "none" : d["id"]));
        var box = r.Links[0].Boxes.Single();
        Assert.Equal(40f, box.Width);
        // One unit inside the box's corner, taken to world space because the click handler expects
        // a pointer position and not a local one. "here" is four characters, hence the width of
        // 40. The second click misses the link, and the listener then receives null.
        var world = r.Transform.TransformPoint(new Vector3(box.X + 1, box.Y + 1, 0));
        r.OnPointerClick(new PointerEventData(null) { position = new Vector2(world.X, world.Y) });
        r.OnPointerClick(new PointerEventData(null) { position = new Vector2(-9999, -9999) });
        Assert.Equal(["7", "none"], got);
    }

    [Fact]
    public void PlainTextIsOnlyGlyphQuadsMarkedAsText()
    {
        var r = Rich("hello");
        r.Rebuild();
        Assert.Equal(20, r.meshVertices.Count);
        Assert.All(r.meshVertices, v => Assert.Equal(new Vector4(1, 0, 0, 0), v.tangent));
    }

    /// <summary>
    /// At 10 units a character, eight letters in a width of 50 break into lines of five and three,
    /// giving two boxes. That makes 32 glyph vertices and 24 underline vertices, 56 in all. The
    /// underline quads come last, so the final vertex carries the _ul colour.
    /// </summary>
    [Fact]
    public void LinksAskingForAnUnderlineGetThreeQuadsPerLine()
    {
        var r = Rich("<a id=1 _ul=ff0000>abcdefgh</a>", 50);
        r.Rebuild();
        Assert.Equal(2, r.Links[0].Boxes.Count);
        Assert.Equal(8 * 4 + 2 * 3 * 4, r.meshVertices.Count);
        Assert.Equal(new Color32(255, 0, 0, 255), r.meshVertices[^1].color);
    }
}
