/*
 * Draws one inline sprite through a real render target and checks two pixels of the result. The
 * test fills a texture with one colour, passes its atlas to the Lua loader that the RichText asks
 * for sprites, lays the text out on the canvas of the pixel target, then draws and reads back.
 * World and target are made for the test and disposed after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Game;
using TestKit;

namespace Client.Tests.UI;

/// <summary>An inline sprite drawn by the Raylib device on a camera canvas, read back from a render texture.</summary>
public class RichTextPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 100, H = 50;
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly CanvasPixelTarget _pixels;

    /// <summary>
    /// The fixture argument is unused, but taking it makes the window exist before the render
    /// target is created.
    /// </summary>
    public RichTextPixelTests(HiddenWindow _) => _pixels = new CanvasPixelTarget(W, H);

    public void Dispose()
    {
        _pixels.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void AnInlineSpriteShowsItsAtlasPixelsAndHidesItsPlaceholders()
    {
        var lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        var tex = new Texture2D(8, 8);
        var px = new Color32[64];
        Array.Fill(px, new Color32(0, 200, 255, 255));
        tex.SetPixels32(px);
        tex.Apply();
        var atlas = new SpriteAtlas();
        atlas.Add("gem", Sprite.Create(tex, new Rect(0, 0, 8, 8), Vector2.Zero));
        // The loader ignores the name and reads a global when called, so the atlas can be set by
        // the next chunk.
        lua.DoString("RichTextLoader = { LoadSpriteAtlas = function(n) return theAtlas end }");
        ((LuaFunction)lua.DoString("return function(a) theAtlas = a end")[0]!).Call(atlas);

        var canvasGo = _pixels.Canvas.GameObject;
        var go = new GameObject("rich");
        // Inactive while it is built, so the component wakes with its font, size and text already
        // set.
        go.SetActive(false);
        go.Transform.SetParent(canvasGo.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(W, H);
        var rich = go.AddComponent<RichText>();
        rich.font = Font.CreateFixedMetric();
        rich.fontSize = 20;
        rich.alignment = TextAnchor.MiddleLeft;
        rich.text = "<s sprite=gem atlas=a w=20 h=20></s>";
        go.SetActive(true);

        var pixels = _pixels.Draw();

        // Two placeholders of 10 units from the left edge, the 20 x 20 sprite centred on them.
        Assert.Equal(new Color32(0, 200, 255, 255), pixels[25 * W + 10]);
        Assert.Equal(new Color32(0, 0, 0, 255), pixels[25 * W + 40]);
    }
}
