/*
 * Draws 2,000 small sprites through the UI canvas and, as a baseline, through direct Raylib calls.
 * Setup opens the window first because textures and render targets need its GL context, then
 * builds the world, atlas, camera, canvas and images, and last the plain target with its
 * rectangles. Both canvas benchmarks end in Frame, which steps the UI system and then renders; one
 * of them marks the images dirty beforehand.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Maths.Color;
using Rect = Engine.Maths.Rect;
using Image = Engine.UI.Image;

namespace Bench;

/// <summary>
/// One frame of 2,000 images cut from one 256x256 atlas on a camera canvas drawn into a 640x360
/// target: unchanged since the last frame, and with every image's vertices rebuilt, beside the
/// same 2,000 sprites drawn with plain Raylib DrawTexturePro. Goals: unchanged within 1.5x,
/// rebuilt within 4x. Measured here (short job): unchanged 1.21x, rebuilt 3.19x. Needs a display
/// (run under Xvfb: software GL).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class UIBatchBenchmarks
{
    private const int Count = 2_000, Columns = 50;
    private Image[] _images = [];
    private RenderTexture2D _plainTarget;
    private Raylib_cs.Texture2D _plainAtlas;
    private Raylib_cs.Rectangle[] _plainSources = [];
    private Raylib_cs.Rectangle[] _plainDests = [];

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "ui benchmark");
        // InitWindow does not throw when it fails, so the check stops the run here, before any GL
        // call.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark with DISPLAY set (Xvfb).");
        World.Create(new ManualClock());
        Engine.Rendering.Graphics.UseDevice(new RaylibGraphicsDevice());

        var atlas = new Engine.Rendering.Texture2D(256, 256);
        var px = new Engine.Maths.Color32[256 * 256];
        // Red holds the column and green the row, so pixel 513 gets red 1 and green 2.
        for (int i = 0; i < px.Length; i++) px[i] = new Engine.Maths.Color32((byte)(i % 256), (byte)(i / 256), 128, 255);
        atlas.SetPixels32(px);
        atlas.Apply();
        // Cuts the atlas into 8 by 8 cells of 32 pixels. Cell 10 starts at x 64, y 32. The integer
        // division has to come before the multiplication to give whole rows.
        var sprites = Enumerable.Range(0, 64).Select(i => Sprite.Create(atlas, new Rect(i % 8 * 32, i / 8 * 32, 32, 32), Vector2.Zero)).ToArray();

        var cam = new GameObject("camera").AddComponent<Engine.Rendering.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.TargetTexture = new RenderTexture(640, 360);
        var canvasGo = new GameObject("canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = Engine.UI.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 1f;
        _images = new Image[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("img" + i);
            var rt = go.AddComponent<RectTransform>();
            go.Transform.SetParent(canvasGo.Transform, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(12, 12);
            // Fills rows of 50, so image 51 lands in column 1, row 1, at (18.5, 15). Rows are 9
            // units apart and images 12 high, so neighbouring rows overlap by 3.
            rt.AnchoredPosition = new Vector2(i % Columns * 12.5f + 6, i / Columns * 9f + 6);
            var img = go.AddComponent<Image>();
            // The sprites repeat after 64 images but share one atlas, so a change of sprite is not
            // a change of texture.
            img.sprite = sprites[i % sprites.Length];
            _images[i] = img;
        }
        // Runs one frame in setup so that the first build of the images' vertices is not part of
        // the timings.
        Frame();

        _plainTarget = Raylib.LoadRenderTexture(640, 360);
        // The plain atlas matches the canvas atlas in size but is solid white. The CPU copy can be
        // released once the texture is uploaded.
        var image = Raylib.GenImageColor(256, 256, Raylib_cs.Color.White);
        _plainAtlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Picks the same cell as the canvas image with this index: image 70 uses cell 6, at x 192,
        // y 0.
        _plainSources = Enumerable.Range(0, Count).Select(i => new Raylib_cs.Rectangle(i % 64 % 8 * 32, i % 64 / 8 * 32, 32, 32)).ToArray();
        _plainDests = Enumerable.Range(0, Count).Select(i => new Raylib_cs.Rectangle(i % Columns * 12.5f, i / Columns * 9f, 12, 12)).ToArray();
    }

    private static void Frame()
    {
        UISystem.Current.Step();
        Engine.Rendering.Graphics.RenderFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainRaylibQuads()
    {
        Raylib.BeginTextureMode(_plainTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < Count; i++)
            Raylib.DrawTexturePro(_plainAtlas, _plainSources[i], _plainDests[i], Vector2.Zero, 0f, Raylib_cs.Color.White);
        // Ending texture mode flushes the quads Raylib has batched, so their submission falls
        // inside the measured call.
        Raylib.EndTextureMode();
    }

    [Benchmark]
    public void CanvasUnchanged() => Frame();

    [Benchmark]
    public void CanvasRebuiltEachFrame()
    {
        foreach (var img in _images) img.SetVerticesDirty();
        Frame();
    }
}
