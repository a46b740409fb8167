/*
 * Runs the UI effects against real graphics on a device that draws nothing, reading back the
 * materials and vertices they produce. The material tests follow the reference counts in a static
 * cache: enabling a modifier or changing its setting moves a hold from one key to another, so a
 * test that leaves a hold behind can disturb later ones. The mesh tests rebuild a graphic through
 * Rebuilt or Shifts and compare vertex positions or colours with values worked out by hand. Where
 * a component has to start first, or a destroyed object has to go, the test steps the world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Tavrin;

namespace Client.Tests.Framework.UI;

/// <summary>The framework's UI material modifiers, their shared cache, and its mesh effects on real graphics.</summary>
public sealed class FrameworkUIEffectTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;

    /// <summary>
    /// The device must be in place before the canvas and its graphics exist. Make hangs its
    /// graphics under this canvas.
    /// </summary>
    public FrameworkUIEffectTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The graphic is added last, so its rectangle, size and canvas parent are already set when it
    /// comes to life.
    /// </summary>
    private T Make<T>(float w = 200, float h = 100) where T : Graphic
    {
        var go = new GameObject("g");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(_canvas.Transform, false);
        rt.SizeDelta = new Vector2(w, h);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The fixed-metric font keeps letter positions predictable, so expected shifts can be written
    /// as plain numbers.
    /// </summary>
    private Text MakeText(string s, TextAnchor a, float w, int size = 20)
    {
        var t = Make<Text>(w, 100);
        t.font = Font.CreateFixedMetric();
        t.fontSize = size;
        t.alignment = a;
        t.text = s;
        return t;
    }

    /// <summary>
    /// Marks the mesh dirty first, so the result shows the current effect settings whether or not
    /// the last change asked for a rebuild itself.
    /// </summary>
    private static IReadOnlyList<UIVertex> Rebuilt(Graphic g)
    {
        g.SetVerticesDirty();
        g.Rebuild();
        return g.meshVertices;
    }

    /// <summary>
    /// Marks the material dirty first, so the modifiers on the graphic are asked again instead of
    /// an earlier result being reused.
    /// </summary>
    private static Material RenderMaterial(Graphic g)
    {
        g.SetMaterialDirty();
        return g.materialForRendering;
    }

    // ---- shared materials ----

    [Fact]
    public void GraphicsOfOneGreyShareAMaterialCountedByTheEnabledModifiers()
    {
        // The cache outlives a single test, so this one uses a grey level that the others here
        // leave alone.
        const int grey = 131;
        var a = Make<Image>();
        var b = Make<Image>();
        var ga = a.GameObject.AddComponent<UIGrayscale>();
        var gb = b.GameObject.AddComponent<UIGrayscale>();
        ga.GrayScale = grey;
        gb.GrayScale = grey;
        var ma = RenderMaterial(a);
        Assert.Same(ma, RenderMaterial(b));
        Assert.Equal("UI/Grayscale", ma.Shader.Name);
        Assert.True(ma.IsKeywordEnabled("GRAYSCALE_LERP"));
        Assert.Equal(grey / 255f, ma.GetFloat("_GrayLerp"), 5);
        // The count follows the two enabled modifiers and not the number of look-ups.
        Assert.Equal(2, UIEffectMaterialCache.FindGrayscale(grey)!.count);

        ga.Enabled = false;
        Assert.Equal(1, UIEffectMaterialCache.FindGrayscale(grey)!.count);
        Assert.NotSame(ma, RenderMaterial(a));
        gb.Enabled = false;
        // The entry goes as soon as the last holder leaves, while the material itself is checked
        // after a step. An engine object converts to false once it is destroyed, which is what the
        // check on ma relies on.
        Assert.Null(UIEffectMaterialCache.FindGrayscale(grey));
        _world.Step();
        Assert.False(ma);

        var c = Make<Image>();
        c.GameObject.AddComponent<UIGrayscale>().GrayScale = grey;
        var mc = RenderMaterial(c);
        // The key is the same but its old material is gone, so a new one must be built and counted
        // from 1.
        Assert.NotSame(ma, mc);
        Assert.Equal(1, UIEffectMaterialCache.FindGrayscale(grey)!.count);
        // Gives the last hold back, so no entry for this grey stays in the shared cache.
        c.GameObject.GetComponent<UIGrayscale>()!.Enabled = false;
    }

    [Fact]
    public void AMaterialDestroyedBehindTheCachesBackIsMadeAgainWithoutLosingItsHolders()
    {
        const int grey = 77;
        var first = UIEffectMaterialCache.GetGrayscale(grey);
        UIEffectMaterialCache.GetGrayscale(grey);
        // Destroys the material without telling the cache, whose entry still counts two holders.
        // The next Get must replace the material and raise that count to 3 instead of starting
        // over at 1.
        EngineObject.DestroyImmediate(first);
        var again = UIEffectMaterialCache.GetGrayscale(grey);
        Assert.True(again);
        Assert.NotSame(first, again);
        // The two earlier holders give theirs back: the newest holder's material must survive that.
        UIEffectMaterialCache.ReleaseGrayscale(grey);
        UIEffectMaterialCache.ReleaseGrayscale(grey);
        _world.Step();
        Assert.True(again);
        // The count went from 3 to 1 with the two earlier releases. This one takes it to 0, which
        // drops the entry and destroys the replacement.
        UIEffectMaterialCache.ReleaseGrayscale(grey);
        Assert.Null(UIEffectMaterialCache.FindGrayscale(grey));
        _world.Step();
        Assert.False(again);
    }

    [Fact]
    public void ChangingTheSettingMovesTheHoldToTheNewMaterialAndTheIdleSettingsHoldNone()
    {
        var img = Make<Image>();
        var g = img.GameObject.AddComponent<UIGrayscale>();
        // The default of 0 means fully grey, which needs no blend keyword.
        Assert.Equal(0, g.GrayScale);
        var full = RenderMaterial(img);
        Assert.False(full.IsKeywordEnabled("GRAYSCALE_LERP"));
        Assert.Equal(1, UIEffectMaterialCache.FindGrayscale(0)!.count);

        // 255 leaves the colours as they are, so the modifier gives back its hold on 0, takes none
        // on 255, and the graphic renders with its own material again.
        g.GrayScale = 255;
        Assert.Null(UIEffectMaterialCache.FindGrayscale(0));
        Assert.Same(img.material, RenderMaterial(img));
        Assert.Null(UIEffectMaterialCache.FindGrayscale(255));

        var blurred = Make<Image>();
        var blur = blurred.GameObject.AddComponent<UIBlur>();
        var mb = RenderMaterial(blurred);
        Assert.Equal("UI/Blur", mb.Shader.Name);
        // Blur starts at 255, the strongest setting, which scales to a distance of 0.05.
        Assert.Equal(255 * 0.05f / 255f, mb.GetFloat("_Distance"), 5);
        // Blur is idle at 0, the opposite end of the range from greyscale.
        blur.Blur = 0;
        Assert.Null(UIEffectMaterialCache.FindBlur(255));
        Assert.Same(blurred.material, RenderMaterial(blurred));
        Assert.Null(UIEffectMaterialCache.FindBlur(0));
    }

    [Fact]
    public void TheFlashMaskIsKeyedByTextureAndSpeedAndValuesAreTakenAsEightBits()
    {
        var tex = new Texture2D(4, 4);
        var img = Make<Image>();
        var flash = img.GameObject.AddComponent<UIFlashMask>();
        // 307 keeps its low eight bits: 307 - 256 = 51, so both the cache key and the shader value
        // use 51.
        flash.speed = 51 + 256;
        // Without a mask texture there is nothing to flash, so the plain material is kept whatever
        // the speed.
        Assert.Same(img.material, RenderMaterial(img));
        flash.MaskTexture = tex;
        var m = RenderMaterial(img);
        Assert.Equal(51 / 255f, m.GetFloat("_Distance"), 5);
        Assert.Equal(1, UIEffectMaterialCache.FindFlashMask(tex, 51)!.count);
        flash.MaskTexture = null;
        Assert.Null(UIEffectMaterialCache.FindFlashMask(tex, 51));

        // A release of a key the cache does not hold is ignored.
        UIEffectMaterialCache.ReleaseBlur(17);
        var comparer = new UIEffectMaterialCache.FlashMaskKeyComparer();
        // Multiplication binds tighter than the exclusive or: 7 * 397 = 2779, and 2779 ^ 9 = 2770.
        Assert.Equal(7 * 397 ^ 9, comparer.GetHashCode(new UIEffectMaterialCache.FlashMaskKey(7, 9)));
    }

    // ---- mesh effects ----

    [Theory]
    [InlineData(UIImageMirror.MirrorModeType.Horizontal, 12)]
    [InlineData(UIImageMirror.MirrorModeType.Vertical, 12)]
    [InlineData(UIImageMirror.MirrorModeType.Quad, 24)]
    public void TheImageMirrorLaysTheImageOutInHalvesOrQuarters(UIImageMirror.MirrorModeType mode, int count)
    {
        // With a centred pivot the rectangle runs from -100 to 100 across and -50 to 50 up, so
        // mirrored halves meet at 0.
        var img = Make<Image>(200, 100);
        img.sprite = Sprite.Create(new Texture2D(40, 30), new Rect(0, 0, 40, 30), new Vector2(0.5f, 0.5f));
        var mirror = img.GameObject.AddComponent<UIImageMirror>();
        mirror.MirrorMode = mode;
        var v = Rebuilt(img);
        Assert.Equal(count, v.Count);
        // Stream order per quad: BL, TL, TR, TR, BR, BL.
        var quads = Enumerable.Range(0, count / 6).Select(q => (v[6 * q].position, v[6 * q + 2].position)).ToArray();
        // A pair holds a quad's first and third vertices, which are opposite corners. A reflected
        // quad starts from the far edge, as in (100, -50) to (0, 50), so the pairs check
        // orientation as well as coverage.
        var want = mode switch
        {
            UIImageMirror.MirrorModeType.Horizontal => new[] { (new Vector3(-100, -50, 0), new Vector3(0, 50, 0)), (new Vector3(100, -50, 0), new Vector3(0, 50, 0)) },
            UIImageMirror.MirrorModeType.Vertical => new[] { (new Vector3(-100, 0, 0), new Vector3(100, 50, 0)), (new Vector3(-100, 0, 0), new Vector3(100, -50, 0)) },
            _ => new[]
            {
                (new Vector3(-100, 0, 0), new Vector3(0, 50, 0)), (new Vector3(100, 0, 0), new Vector3(0, 50, 0)),
                (new Vector3(-100, 0, 0), new Vector3(0, -50, 0)), (new Vector3(100, 0, 0), new Vector3(0, -50, 0)),
            },
        };
        Assert.Equal(want, quads);
        // Preferred size doubles along a mirrored axis, since the sprite is laid out twice there:
        // horizontal doubles the width, vertical the height, quad both.
        float wide = mode == UIImageMirror.MirrorModeType.Vertical ? 1 : 2, tall = mode == UIImageMirror.MirrorModeType.Horizontal ? 1 : 2;
        Assert.Equal((img.preferredWidth * wide, img.preferredHeight * tall), (mirror.preferredWidth, mirror.preferredHeight));
    }

    /// <summary>
    /// Five letters have four gaps, so 100 spare units give 25 each. With one gap skipped the other
    /// three take 100 / 3 each, and the first letter starts at -200 / 3. An index of -1 counts from
    /// the end and names the last gap.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { -50f, -25, 0, 25, 50 })]
    [InlineData(new[] { -1 }, new[] { -200f / 3, -100f / 3, 0, 100f / 3, 100f / 3 })]
    [InlineData(new[] { 0 }, new[] { -200f / 3, -200f / 3, -100f / 3, 0, 100f / 3 })]
    public void TextExpandSharesTheSpareWidthOutAndSkippedCharactersDoNotWidenTheirGap(int[] skips, float[] expected)
    {
        var t = MakeText("abcde", TextAnchor.MiddleCenter, 0);
        // The width is set after measuring, so the spare space is 100 whatever the font's advance
        // is.
        t.rectTransform.SizeDelta = new Vector2(t.preferredWidth + 100, 100);
        var shifts = Shifts(t, () => t.GameObject.AddComponent<UITextExpand>().skips = skips);
        Assert.Equal(expected.Length, shifts.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], shifts[i], 3);
    }

    /// <summary>
    /// Sharing space among zero gaps would divide by zero, hence the NaN check. Reading the result
    /// with four vertices per letter also shows that the mesh keeps its plain layout in these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("a", new int[0])]
    [InlineData("ab", new[] { 1 })]
    public void TextExpandWithNoGapToShareLeavesTheLettersWhereTheyAre(string s, int[] skips)
    {
        var t = MakeText(s, TextAnchor.MiddleCenter, 300);
        var shifts = Shifts(t, () => t.GameObject.AddComponent<UITextExpand>().skips = skips, per: 4);
        Assert.All(shifts, d => Assert.Equal(0f, d));
        Assert.All(t.meshVertices, v => Assert.False(float.IsNaN(v.position.X)));
    }

    /// <summary>
    /// A spacing of 0.5 at font size 20 moves each following letter by 10. Centre alignment takes
    /// off half of a line's total and right alignment the whole of it, line by line, so the single
    /// letter on the second line stays put.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0.5f, "abc", new[] { 0f, 10, 20 })]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, "abc", new[] { -10f, 0, 10 })]
    [InlineData(TextAnchor.MiddleRight, 0.5f, "ab\nc", new[] { -10f, 0, 0 })]
    [InlineData(TextAnchor.MiddleCenter, 0f, "abc", new[] { 0f, 0, 0 })]
    public void LetterSpacingSpreadsEachLineAroundItsAlignment(TextAnchor a, float spacing, string s, float[] expected)
    {
        var t = MakeText(s, a, 300);
        var shifts = Shifts(t, () => t.GameObject.AddComponent<UILetterSpacing>().Spacing = spacing);
        // The newline's own quad sits between the lines; compare the characters only.
        var chars = s.Contains('\n') ? new[] { shifts[0], shifts[1], shifts[3] } : shifts;
        Assert.Equal(expected, chars);
    }

    [Fact]
    public void TheTextEffectsWarnWithoutATextAndLeaveTheMeshAlone()
    {
        var go = new GameObject("bare");
        go.AddComponent<RectTransform>();
        var spacing = go.AddComponent<UILetterSpacing>();
        var expand = go.AddComponent<UITextExpand>();
        // Removes the Text, should adding the effects have brought one along, so that ModifyMesh
        // meets an object without it.
        GameObject.DestroyImmediate(go.GetComponent<Text>());
        spacing.spacing = 1;
        var vh = new VertexHelper();
        for (int i = 0; i < 4; i++) vh.AddVert(new Vector3(i, i, 0), new Color32(255, 255, 255, 255), Vector2.Zero);
        spacing.ModifyMesh(vh);
        expand.ModifyMesh(vh);
        Assert.Equal(4, vh.currentVertCount);
        // Both effects log the same wording, so one call to each gives two matching warnings.
        Assert.Equal(2, _world.Driver.Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("LetterSpacing: Missing Text component")));
    }

    [Fact]
    public void CylinderAndCurvedTextMoveEveryVertex()
    {
        var t = MakeText("ab", TextAnchor.MiddleLeft, 200);
        t.Rebuild();
        // Copied out before any effect is added, because the later rebuilds are compared with
        // these flat positions.
        var before = t.meshVertices.Select(v => v.position).ToArray();
        var cyl = t.GameObject.AddComponent<UICylinderText>();
        cyl.radius = 100;
        var after = Rebuilt(t);
        for (int i = 0; i < before.Length; i++)
        {
            var p = before[i];
            // Treats x as arc length around a cylinder of radius 100: a vertex at x = 0 lands at z
            // = -100, and the height does not change.
            Assert.Equal(new Vector3(100 * MathF.Sin(p.X / 100), p.Y, -100 * MathF.Cos(p.X / 100)), after[i].position);
        }
        // A radius of 0 has no cylinder to wrap around: the text stays flat instead of turning NaN.
        cyl.radius = 0;
        Assert.Equal(before, Rebuilt(t).Select(v => v.position));
        // Switched off so that the curve below is measured from the flat positions alone.
        cyl.Enabled = false;

        var curved = t.GameObject.AddComponent<UICurvedText>();
        curved.curveMultiplier = 10;
        // The default curve rises from 0 at the left edge (x = -100) to 1 at the right edge (x = 100).
        Assert.Equal(200, curved.curveForText.Keys[^1].Time);
        // The curve is sampled by distance from the left edge, so x = -100 reads time 0, and the
        // value is multiplied by 10 before it is added to the height.
        var lifted = Rebuilt(t);
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(before[i].Y + 10 * curved.curveForText.Evaluate(100 + before[i].X), lifted[i].position.Y, 4);
        // The curve's end must follow the new width through the resize itself, since no rebuild is
        // requested here.
        t.rectTransform.SizeDelta = new Vector2(300, 100);
        Assert.Equal(300, curved.curveForText.Keys[^1].Time);
    }

    [Fact]
    public void FlippingMirrorsAboutTheCentreEvenWhileDisabled()
    {
        var img = Make<Image>(200, 100);
        // Moves the rectangle off centre around its pivot. Mirroring about the pivot would leave x
        // = 0 in place, while mirroring about the centre at 100 sends it to 200.
        img.rectTransform.Pivot = new Vector2(0, 0);
        var flip = img.GameObject.AddComponent<UIFlippable>();
        flip.Horizontal = true;
        flip.Enabled = false;
        var v = Rebuilt(img);
        // Rect 0..200 x 0..100: the first vertex (bottom-left) goes to the bottom-right.
        Assert.Equal(new Vector3(200, 0, 0), v[0].position);
        flip.Vertical = true;
        Assert.Equal(new Vector3(200, 100, 0), Rebuilt(img)[0].position);
    }

    [Fact]
    public void AGlobalGradientOverAPlainQuadSpansTheMeshAndNeverMakesNaN()
    {
        var img = Make<Image>(200, 100);
        var gr = img.GameObject.AddComponent<UIGradient>();
        gr.gradientDir = UIGradient.GradientDir.DiagonalLeftToRight;
        // Before its start the gradient has no graphic and leaves the mesh alone.
        Assert.All(Rebuilt(img), v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        // Lets the gradient start and find its graphic, which the next rebuild depends on.
        _world.Step();

        var v = Rebuilt(img);
        // Diagonals are not kept in global mode: by this point the direction has become Vertical.
        Assert.Equal(UIGradient.GradientDir.Vertical, gr.gradientDir);
        // BL, TL, TR, BR: white at the top, black at the bottom.
        Assert.Equal([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255)], v.Select(x => x.color));

        // A flat mesh (all on one coordinate): the fraction has nothing to span and stays finite.
        img.rectTransform.SizeDelta = new Vector2(200, 0);
        // With zero height the vertices share one y, so the fraction falls to 0 and the bottom
        // colour, black, is used throughout.
        var flat = Rebuilt(img);
        Assert.All(flat, x => Assert.Equal(new Color32(0, 0, 0, 255), x.color));
    }

    [Fact]
    public void GlobalModeColoursOnlyExactMatchesWhileLocalModeAllowsRounding()
    {
        var img = Make<Image>(200, 100);
        img.color = new Color(0.5f, 0.5f, 0.5f, 1f); // bytes 128: 0.002 off the graphic's colour
        var gr = img.GameObject.AddComponent<UIGradient>();
        // Both ends are red, so a changed vertex has the same colour wherever it lies.
        gr.vertex1 = gr.vertex2 = new Color(1, 0, 0, 1);
        _world.Step();
        Assert.All(Rebuilt(img), v => Assert.Equal(new Color32(128, 128, 128, 255), v.color));
        gr.gradientMode = UIGradient.GradientMode.Local;
        // Local mode accepts the 0.002 difference and multiplies: grey 128 times red leaves (128,
        // 0, 0).
        Assert.All(Rebuilt(img), v => Assert.Equal(new Color32(128, 0, 0, 255), v.color));
        // Overwriting skips the colour match, so global mode now tints the same vertices it left
        // alone above.
        gr.overwriteAllColor = true;
        gr.gradientMode = UIGradient.GradientMode.Global;
        Assert.All(Rebuilt(img), v => Assert.Equal(new Color32(128, 0, 0, 255), v.color));
    }

    [Theory]
    [InlineData(UIGradient.GradientDir.Vertical, "1122")]
    [InlineData(UIGradient.GradientDir.Horizontal, "1221")]
    [InlineData(UIGradient.GradientDir.DiagonalLeftToRight, "1m2m")]
    [InlineData(UIGradient.GradientDir.DiagonalRightToLeft, "m1m2")]
    public void LocalModeColoursEachQuadCornerByTheTable(UIGradient.GradientDir dir, string corners)
    {
        // The corner strings follow vertex order: 1 is vertex1, 2 is vertex2, and m is the mix
        // halfway, where 127.5 rounds to 128.
        var img = Make<Image>();
        var gr = img.GameObject.AddComponent<UIGradient>();
        gr.gradientMode = UIGradient.GradientMode.Local;
        gr.gradientDir = dir;
        gr.vertex1 = new Color(1, 0, 0, 1);
        gr.vertex2 = new Color(0, 0, 1, 1);
        _world.Step();
        var v = Rebuilt(img);
        for (int i = 0; i < 4; i++)
        {
            var want = corners[i] switch { '1' => new Color32(255, 0, 0, 255), '2' => new Color32(0, 0, 255, 255), _ => new Color32(128, 0, 128, 255) };
            Assert.Equal(want, v[i].color);
        }
    }

    /// <summary>
    /// Takes the x of the first vertex in each group of per vertices, which gives one number per
    /// letter.
    /// </summary>
    private static float[] QuadX(Text t, int per) => Enumerable.Range(0, t.meshVertices.Count / per).Select(q => t.meshVertices[q * per].position.X).ToArray();

    /// <summary>
    /// Measures how far an effect moves each letter. Plain text has four vertices per letter, while
    /// the effects usually rewrite it as triangles with six, so the two reads use different
    /// strides. Zip stops at the shorter list, so a wrong stride can show up as missing letters and
    /// not as an error.
    /// </summary>
    private static float[] Shifts(Text t, Action addEffect, int per = 6)
    {
        t.Rebuild();
        var before = QuadX(t, 4);
        addEffect();
        t.SetVerticesDirty();
        t.Rebuild();
        return QuadX(t, per).Zip(before, (x, y) => x - y).ToArray();
    }
}
