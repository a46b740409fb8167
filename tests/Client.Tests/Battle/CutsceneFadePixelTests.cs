/*
 * Checks the fade by real pixels: a timeline clip sets the handle's overlay, the GUI system
 * records it in its draw list, and Painted replays that list onto a blue render texture and reads
 * one pixel back. Blue shows how much of the background survives the black overlay. The world must
 * be stepped before each read, because the draw list is filled by a frame.
 */
using Engine.Core;
using Engine.DebugGui;
using Engine.Rendering;
using Engine.Timeline;
using Game;
using Raylib_cs;
using TestKit;
using Color = Engine.Maths.Color;
using Color32 = Engine.Maths.Color32;

namespace Client.Tests.Battle;

/// <summary>The cutscene fade painted by the window's GUI painter over a blue frame, read back from a render texture.</summary>
public class CutsceneFadePixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false, frameTime: 0.1f);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RaylibGuiPainter _painter = new();

    public CutsceneFadePixelTests(HiddenWindow _) => Engine.Rendering.Graphics.UseDevice(_device);

    public void Dispose()
    {
        // The painter goes before the graphics device, and the world last.
        _painter.Dispose();
        _device.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Takes coordinates from the top left, as the GUI does, and flips y for the read: y = 1 is
    /// fetched from row h - 2.
    /// </summary>
    private Color32 Painted(int x, int y)
    {
        int w = Engine.Core.Screen.Width, h = Engine.Core.Screen.Height;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
            _painter.Draw(GuiSystem.Current.DrawList);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            var c = Raylib.GetImageColor(image, x, h - 1 - y); // render texture rows run bottom-up
            Raylib.UnloadImage(image);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    [Fact]
    public void AFadeFromBlackCoversTheWholeScreenAndThinsOutOverItsClip()
    {
        var go = new GameObject("cutscene");
        var director = go.AddComponent<CutsceneDirector>();
        var asset = new CutsceneAsset();
        asset.AddTrack<FadeTextureTrack>("fade").AddClip(new FadeTextureClip { template = { EndColor = new Color(0, 0, 0, 0) } }, 0, 1, "from black");
        director.playableAsset = asset;
        go.AddComponent<TimelineHandle>().director = director;
        director.Play();
        _world.Step(); // t 0: opaque black
        int w = Engine.Core.Screen.Width, h = Engine.Core.Screen.Height;
        Assert.Equal(new Color32(0, 0, 0, 255), Painted(1, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), Painted(w - 2, h - 2));
        _world.Step(5); // t 0.5: half
        var half = Painted(w / 2, h / 2);
        // Black at alpha 0.5 over blue 255 leaves about 127.5; the range allows for rounding.
        Assert.InRange((int)half.B, 125, 130);
        Assert.Equal(0, half.R);
        _world.Step(6); // held at the end: alpha 0, nothing drawn
        Assert.Equal(new Color32(0, 0, 255, 255), Painted(w / 2, h / 2));
    }
}
