/*
 * Draws mesh effects and effect materials with the real Raylib device and samples single pixels of
 * the result. Each test places images on a shared canvas, draws through the pixel target and
 * indexes the returned array as row * W + column. The canvas centre is at column 50, row 25, so an
 * image's covered columns follow from its offset and width.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;
using TestKit;

namespace Client.Tests.UI;

/// <summary>A gradient, an outline and the framework's grey and blur materials drawn by the Raylib device on a camera canvas of 100 × 50 units, one unit a pixel.</summary>
public class MeshEffectPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 100, H = 50;
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly CanvasPixelTarget _pixels;
    private readonly Canvas _canvas;

    public MeshEffectPixelTests(HiddenWindow _)
    {
        _pixels = new CanvasPixelTarget(W, H);
        _canvas = _pixels.Canvas;
    }

    public void Dispose()
    {
        _pixels.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Returns the image on an inactive object, so that an effect can be added and configured
    /// first. The caller must activate it or nothing is drawn.
    /// </summary>
    private Image Add(float w, float h)
    {
        var go = new GameObject("img");
        go.SetActive(false);
        go.Transform.SetParent(_canvas.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        return go.AddComponent<Image>();
    }

    private Color32[] Draw() => _pixels.Draw();

    [Fact]
    public void AGradientRunsFromOneEdgeToTheOther()
    {
        var img = Add(60, 40);
        var g = img.GameObject.AddComponent<UIGraphicGradient>();
        g.topColor = new Color(1, 0, 0, 1);
        g.buttomColor = new Color(0, 0, 1, 1);
        img.GameObject.SetActive(true);
        var px = Draw();
        // The 60 × 40 image covers columns 20 to 80 and rows 5 to 45. Rows 7 and 42 are just
        // inside its two edges, and column 5 in the last assert is background.
        Color32 a = px[7 * W + 50], b = px[42 * W + 50], mid = px[25 * W + 50];
        // One edge row is mostly red and the other mostly blue (whichever way rows are read), the middle a mix.
        Assert.True((a.R > 200 && b.B > 200 && a.B < 60 && b.R < 60) || (b.R > 200 && a.B > 200 && b.B < 60 && a.R < 60), $"{a} {b}");
        Assert.InRange(mid.R, 90, 165);
        Assert.InRange(mid.B, 90, 165);
        Assert.Equal(new Color32(0, 0, 0, 255), px[25 * W + 5]);
    }

    [Fact]
    public void AnOutlineRingsTheGraphic()
    {
        var img = Add(20, 20);
        var o = img.GameObject.AddComponent<UIOutline8>();
        o.effectColor = new Color(0, 1, 0, 1);
        o.effectDistance = new Vector2(4, 4);
        img.GameObject.SetActive(true);
        var px = Draw();
        Assert.Equal(new Color32(255, 255, 255, 255), px[25 * W + 50]);          // the source on top
        // The 20-wide image ends at column 60 and the outline reaches 4 further, to 64. Column 62
        // is therefore in the ring and column 66 is past it.
        Assert.Equal(new Color32(0, 255, 0, 255), px[25 * W + 50 + 12]);          // the ring, 2 px outside the right edge
        Assert.Equal(new Color32(0, 255, 0, 255), px[25 * W + 50 - 12]);
        Assert.Equal(new Color32(0, 0, 0, 255), px[25 * W + 50 + 16]);            // beyond the ring
    }

    /// <summary>
    /// Unlike Add, this leaves the object active. The images are 30 wide and set 30 apart, so they
    /// touch without overlapping and their centres fall on columns 20, 50 and 80.
    /// </summary>
    private Image At(float x, Color color)
    {
        var go = new GameObject("img");
        go.Transform.SetParent(_canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(30, 30);
        rt.AnchoredPosition = new Vector2(x, 0);
        var img = go.AddComponent<Image>();
        img.color = color;
        return img;
    }

    [Fact]
    public void GreyLevelsMixTheSourceIntoGreyAndTheBlurStillDraws()
    {
        At(-30, new Color(1, 0, 0, 1)).GameObject.AddComponent<Tavrin.UIGrayscale>().GrayScale = 0;
        // A level of 0 is fully grey and 128 keeps about half of the source. With grey at 76, red
        // becomes about 76 + 0.5 * (255 − 76) = 166 and green about 38, which the ranges below
        // allow for.
        At(0, new Color(1, 0, 0, 1)).GameObject.AddComponent<Tavrin.UIGrayscale>().GrayScale = 128;
        At(30, new Color(0, 1, 0, 1)).GameObject.AddComponent<Tavrin.UIBlur>().Blur = 40;
        var px = Draw();
        Color32 grey = px[25 * W + 20], half = px[25 * W + 50], blurred = px[25 * W + 80];
        // Red's luminance is 0.299: fully grey is about 76 in every channel.
        Assert.InRange(grey.R, 66, 86);
        Assert.InRange(grey.G, 66, 86);
        Assert.InRange(half.R, 155, 175);
        Assert.InRange(half.G, 30, 45);
        // The sample is 15 pixels from the red neighbour, so the blurred image has to stay green
        // there.
        Assert.True(blurred.G > 200 && blurred.R < 30, blurred.ToString());
    }
}
