using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// A camera canvas of <see cref="Width"/> x <see cref="Height"/> units drawn by the Raylib device
/// into a target of as many pixels on a black background, for pixel tests (inside a hidden window).
/// </summary>
internal sealed class CanvasPixelTarget : IDisposable
{
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target;

    public CanvasPixelTarget(int width = 100, int height = 50)
    {
        Width = width;
        Height = height;
        _target = new RenderTexture(width, height);
        Engine.Rendering.Graphics.UseDevice(_device);
        Canvas = PixelCanvas.Make(_target);
    }

    public int Width { get; }
    public int Height { get; }
    public Canvas Canvas { get; }

    /// <summary>Runs the canvas stage, draws the frame and reads the target back (row 0 first).</summary>
    public Color32[] Draw()
    {
        UISystem.Current.Step();
        Engine.Rendering.Graphics.RenderFrame();
        Engine.Rendering.Graphics.SetRenderTarget(_target);
        var pixels = _device.ReadPixels(0, 0, Width, Height);
        Engine.Rendering.Graphics.SetRenderTarget(null);
        return pixels;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
    }
}
