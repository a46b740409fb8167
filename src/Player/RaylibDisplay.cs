using System.Numerics;
using Engine.Core;
using Player.Demo;
using Raylib_cs;

namespace Player;

/// <summary>
/// A Raylib window. Until the rendering room takes over, it draws a clear colour, the demo shapes
/// at their objects' positions (100 pixels per unit, origin at the centre, +Y up) and the frame
/// rate in the top-left corner.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    public const float PixelsPerUnit = 100f;
    public static readonly Color ClearColour = new(24, 28, 36, 255);

    private int _fps = -2;

    public RaylibDisplay(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is DISPLAY set?).");
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Screen pixel of a world position.</summary>
    public static Vector2 ToScreen(Vector3 world, int screenWidth, int screenHeight) =>
        new(screenWidth / 2f + world.X * PixelsPerUnit, screenHeight / 2f - world.Y * PixelsPerUnit);

    public void Render(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColour);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        foreach (var shape in EngineObject.FindObjectsOfType<DemoShape>())
        {
            var t = shape.Transform;
            var c = (Engine.Maths.Color32)shape.Colour;
            var colour = new Color(c.R, c.G, c.B, c.A);
            var centre = ToScreen(t.Position, w, h);
            float size = shape.Size * PixelsPerUnit * t.LossyScale.X;
            if (shape.Kind == DemoShapeKind.Circle) Raylib.DrawCircleV(centre, size / 2f, colour);
            else Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size, size), new Vector2(size / 2f, size / 2f), -t.EulerAngles.Z, colour);
        }
        Raylib.DrawText($"{Raylib.GetFPS()} FPS", 10, 10, 20, Color.RayWhite);
        if (screenshotPath is not null) SaveFrame(screenshotPath);
        Raylib.EndDrawing();
    }

    private static void SaveFrame(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive(); // read back what has been drawn so far, not just the clear
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error("Could not save the screenshot to " + full);
            else Log.Info("Screenshot saved to " + full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Pace(int targetFps)
    {
        if (targetFps == _fps) return;
        _fps = targetFps;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
