/*
 * Checks how components added beside a Text reshape its mesh, rewrite its string or respond when a
 * font texture grows. Tests build their texts with Make under one shared canvas, using a
 * fixed-metric font so that expected positions are exact numbers. The spacing tests go through
 * Shifts, which measures each character before and after the effect is added. The mesh tests call
 * Rebuild themselves, while the tracker test needs whole frames from _world.Step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

public class TextEffectTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;

    public TextEffectTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private Text Make(string s, TextAnchor a, int size = 20, float w = 300, float h = 100)
    {
        var go = new GameObject("t");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        go.Transform.SetParent(_canvas.Transform, false);
        var t = go.AddComponent<Text>();
        t.font = Font.CreateFixedMetric();
        t.fontSize = size;
        t.alignment = a;
        t.text = s;
        return t;
    }

    // Before an effect a character is four vertices; after one it is six (a triangle stream).
    private static float[] QuadX(Text t, int per) => Enumerable.Range(0, t.meshVertices.Count / per).Select(q => t.meshVertices[q * per].position.X).ToArray();

    /// <summary>
    /// Gives the x movement of each character's first vertex. The first Rebuild must come before
    /// addEffect, since it supplies the four-vertex baseline; SetVerticesDirty marks that mesh
    /// stale so the second Rebuild generates it again.
    /// </summary>
    private static float[] Shifts(Text t, Action addEffect)
    {
        t.Rebuild();
        var before = QuadX(t, 4);
        addEffect();
        t.SetVerticesDirty();
        t.Rebuild();
        var after = QuadX(t, 6);
        return after.Zip(before, (x, y) => x - y).ToArray();
    }

    /// <summary>
    /// Offset 10 at font size 20 gives steps of 2. Four characters span 3 steps, or 6 units, so
    /// centring starts at -3 and right alignment at -6. With "abc " the zero falls on 'c': a
    /// trailing space does not count towards the alignment. Colour tags take no step.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, "abcd", new[] { -3f, -1, 1, 3 })]
    [InlineData(TextAnchor.MiddleLeft, "abcd", new[] { 0f, 2, 4, 6 })]
    [InlineData(TextAnchor.MiddleRight, "abcd", new[] { -6f, -4, -2, 0 })]
    [InlineData(TextAnchor.MiddleRight, "abc ", new[] { -4f, -2, 0, 2 })]
    [InlineData(TextAnchor.MiddleLeft, "a<color=#ff0000>b</color>c", new[] { 0f, 2, 4 })]
    public void TextSpacingMovesCharactersAroundTheAlignment(TextAnchor a, string s, float[] expected)
    {
        var t = Make(s, a);
        var shifts = Shifts(t, () => t.GameObject.AddComponent<TextSpacing>().m_Offset = 10);
        Assert.Equal(expected, shifts);
    }

    [Fact]
    public void EasySpaceTreatsTwoLinesAsOne()
    {
        // Five shifts come back because the line break has a quad too. The step of 3 runs on
        // through it, so 'c' gets 9 instead of restarting at 0.
        var t = Make("ab\ncd", TextAnchor.UpperLeft);
        var shifts = Shifts(t, () => t.GameObject.AddComponent<EasySpace>().m_Offset = 3);
        Assert.Equal(new[] { 0f, 3, 6, 9, 12 }, shifts);
    }

    [Fact]
    public void VerticalTextUsesHalfTheFontSizeInWholeUnits()
    {
        // Half of 25 is cut to 12, hence 200/2 - 12 = 88 and 100/2 - 12 = 38. Rows and columns are
        // 25 apart: 38 - 25 = 13 and 88 - 25 = 63.
        var t = Make("ab\nc", TextAnchor.UpperLeft, size: 25, w: 200, h: 100);
        var vt = t.GameObject.AddComponent<UIVerticalText>();
        t.Rebuild();
        Assert.Equal(100 - 12, vt.xOffset);
        Assert.Equal(50 - 12, vt.yOffset);
        // 'b' sits one row below 'a'; 'c' one column to the left.
        var v = t.meshVertices;
        // Averages two opposite corners. The line break occupies quad 2, so 'c' is quad 3.
        Vector3 Centre(int q) => (v[q * 4].position + v[q * 4 + 2].position) / 2;
        Assert.Equal(new Vector3(88, 38, 0), Centre(0));
        Assert.Equal(new Vector3(88, 13, 0), Centre(1));
        Assert.Equal(new Vector3(63, 38, 0), Centre(3));
    }

    [Fact]
    public void SpacesBecomeNoBreakSpaces()
    {
        var t = Make("a b c", TextAnchor.UpperLeft);
        t.GameObject.AddComponent<TextSpaceChange>();
        t.text = "x y";
        Assert.Equal("x\u00A0y", t.text);
    }

    [Fact]
    public void OnlyOneRebuildTrackerAndItRefreshesTheTextsOfARebuiltFont()
    {
        var first = new GameObject("tracker").AddComponent<UIDynamicFontTextureRebuildTracker>();
        var second = new GameObject("tracker2").AddComponent<UIDynamicFontTextureRebuildTracker>();
        _world.Step();
        Assert.Contains(_world.Errors, e => e == "There is only one DynamicFontTextureRebuildTracker instance allowed!");
        Assert.False(second.GameObject);
        Assert.Contains(_world.Driver.Logs, l => l.Message.StartsWith("Get RebuildForFont method is: ") && l.Message.Contains("RebuildForFont"));
        var small = new Font(new FixedMetricRasteriser(), "small", 32);
        var t = Make("ab", TextAnchor.UpperLeft, size: 10);
        t.font = small;
        // The text must be drawn with the font before the 24 further letters are requested.
        _world.Step();
        small.RequestCharactersInTexture("cdefghijklmnopqrstuvwxyz", 10);
        _world.Step();
        Assert.Contains(_world.Driver.Logs, l => l.Message.StartsWith("Texture of dynamic font \"small\" is enlarged to "));
        _ = first;
    }
}
