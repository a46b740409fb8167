/*
 * Compares the batches that CanvasBatchingData predicts for a canvas with the draws recorded by a
 * null graphics device. The frame loop is hooked to the test world, so one step both updates and
 * draws the canvas. The analysis works over frames: creating it puts collectors on the graphics,
 * and its results can be read after the next step. The last test checks the component that logs
 * the same batches as text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>The batching analysis of a test canvas beside what the canvas actually draws.</summary>
public sealed class CanvasBatchingTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly NullGraphicsDevice _device = new(640, 360);
    private readonly Canvas _canvas;

    public CanvasBatchingTests()
    {
        Engine.Rendering.Graphics.UseDevice(_device);
        Engine.Rendering.Graphics.HookFrameLoop(_world.World);
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each call makes a distinct texture, because images batch together by sharing the same
    /// texture.
    /// </summary>
    private static Texture2D Tex() { var t = new Texture2D(4, 4); t.Apply(); return t; }

    private RawImage Img(string name, Component parent, float x, float y, Texture2D tex, float w = 50, float h = 50)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        // With anchors and pivot at zero, x and y place the lower left corner measured from the
        // parent's lower left corner, so overlaps can be read straight from the numbers.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        var img = go.AddComponent<RawImage>();
        img.texture = tex;
        return img;
    }

    /// <summary>
    /// Counts draws that come from no scene renderer and use a UI shader, which leaves out anything
    /// else drawn in the frame.
    /// </summary>
    private int UiDraws() => _device.Draws.Count(d => d.Renderer is null && d.Shader.Source.Name.StartsWith("UI/"));

    [Fact]
    public void ThePredictedDrawCallsMatchWhatTheCanvasDraws()
    {
        Texture2D white = Tex(), red = Tex();
        var a = Img("a", _canvas, 0, 0, white);
        var b = Img("b", _canvas, 25, 0, white);    // over a, same texture: same batch
        var c = Img("c", _canvas, 40, 0, red);      // over b, other texture: one batch higher
        var d = Img("d", _canvas, 300, 200, white); // alone: joins the first batch
        var e = Img("e", _canvas, 60, 0, white);    // over c: above it
        _world.Step();
        // Taken before the analysis exists, so neither its collectors nor a second frame can
        // affect the count.
        int drawn = UiDraws();

        var data = new CanvasBatchingData(_canvas, null);
        Assert.False(data.IsReady());
        _world.Step();
        Assert.True(data.IsReady());
        Assert.Equal(drawn, data.DCCount);
        Assert.Equal(3, data.DCCount);
        Assert.Equal(new Dictionary<Graphic, int> { [a] = 0, [b] = 0, [c] = 1, [d] = 0, [e] = 2 }, data.GraphicBatchingDepth.ToDictionary(p => p.Key, p => p.Value));
        // On the x axis e covers 60 to 110, c 40 to 90 and b 25 to 75, while a ends at 50. So e
        // meets c and b, listed with the later drawn one first. Its depth is c's 1 plus 1, because
        // the textures differ.
        Assert.Equal([c, b], data.IntersectGraphics[e]);
        Assert.Equal(0, data.DcIndex(d));
        Assert.Equal(2, data.DcIndex(e));
        Assert.True(data.Valid());
        // The collectors removed themselves once they had reported.
        _world.Step();
        // Collectors left behind would stay on the canvas's objects after each analysis.
        Assert.Empty(_canvas.GameObject.GetComponentsInChildren<UIGraphicRectCollector>());
    }

    [Fact]
    public void ANestedCanvasCountsItsOwnDrawsAndASortedOneIsLeftOut()
    {
        var white = Tex();
        Img("a", _canvas, 0, 0, white);
        var nestedGo = new GameObject("nested");
        nestedGo.AddComponent<RectTransform>();
        nestedGo.Transform.SetParent(_canvas.Transform, false);
        nestedGo.AddComponent<Canvas>();
        Img("n", nestedGo.GetComponent<RectTransform>()!, 0, 0, white);
        var sortedGo = new GameObject("sorted");
        sortedGo.AddComponent<RectTransform>();
        sortedGo.Transform.SetParent(_canvas.Transform, false);
        // Overriding the sorting takes this canvas out of its parent's order, so its image gets no
        // depth in the parent's analysis and its batch index is -1.
        sortedGo.AddComponent<Canvas>().OverrideSorting = true;
        var hidden = Img("s", sortedGo.GetComponent<RectTransform>()!, 0, 0, white);
        hidden.Transform.LocalPosition = hidden.Transform.LocalPosition with { Z = 0 };
        var zed = Img("z", _canvas, 200, 0, white);
        // A graphic moved off z 0 is reported apart in ZInvalidTrans. The hidden image is set to z
        // 0 so that its absence is down to its canvas alone.
        zed.Transform.LocalPosition = zed.Transform.LocalPosition with { Z = 3 };
        _world.Step();

        var data = new CanvasBatchingData(_canvas, null);
        _world.Step();
        Assert.True(data.IsReady());
        // A nested canvas that does not override sorting appears among the parent's batchings as
        // an analysis of its own, with its single image as one draw.
        Assert.Contains(data.Batchings!, x => x is CanvasBatchingData n && n.Canvas.GameObject == nestedGo && n.DCCount == 1);
        Assert.DoesNotContain(data.GraphicBatchingDepth.Keys, g => g == hidden);
        Assert.Contains(zed.Transform, data.ZInvalidTrans);
        Assert.Equal(-1, data.DcIndex(hidden));
    }

    [Fact]
    public void TheDepthCheckLogsEveryBatchOfItsCanvas()
    {
        Texture2D white = Tex(), red = Tex();
        var a = Img("a", _canvas, 0, 0, white);
        Img("b", _canvas, 25, 0, red);
        Img("c", _canvas, 300, 0, white);
        _world.Step();
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        // Added to an image and not to the canvas, so the check has to find the canvas above it.
        // The listener is attached beforehand so that no line is missed.
        var check = a.GameObject.AddComponent<UIBatchingDepthCheck>();
        _world.Step();
        Log.RemoveListener(hear);
        Assert.Equal(2, check.BatchingInfo!.Batches.Count);
        // Image c shares a's texture and overlaps nothing, so it joins batch 0 although it comes
        // after b. The filter drops unrelated messages that reach the same listener.
        Assert.Equal(["===========BatchingIndex-[[0]]===BEGIN=============", "idx==0||NAME=a", "idx==1||NAME=c",
            "===========BatchingIndex-[[1]]===BEGIN=============", "idx==0||NAME=b"], logs.Where(l => l.Contains("Batching") || l.StartsWith("idx")));
    }
}
