/*
 * Opens a native window, installs a graphics device for the whole process and draws each frame in
 * a fixed order, later layers covering earlier ones. A frame can also be written to an image file,
 * read back after the layers are drawn and before the buffers are swapped. Disposal undoes the
 * setup in reverse and leaves a null device behind.
 */
using Engine.Core;
using Engine.DebugGui;
using Engine.Platform.Dialogs;
using Engine.Rendering;
using Raylib_cs;

namespace Player;

/// <summary>
/// A Raylib window drawn through the rendering room: the cameras in depth order (over a clear
/// colour, for screens no camera covers), then the frame rate in the top-left corner, the
/// frame's screen text, the immediate-mode GUI and the modal dialog, if any.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    public static readonly Color ClearColour = new(24, 28, 36, 255);

    /// <summary>
    /// The last rate passed to Pace. It starts at a value no real rate has, so the first call gets
    /// through.
    /// </summary>
    private int _fps = -2;
    private readonly ModalDialogPainter _dialogs = new();
    private readonly RaylibScreenTextPainter _text = new();
    private readonly RaylibGuiPainter _gui = new();

    public RaylibDisplay(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags have to be set before InitWindow for the window to be created with them.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        // InitWindow returns nothing, so a failure shows only here; the player turns this
        // exception into exit code 2.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is DISPLAY set?).");
        Graphics.UseDevice(new RaylibGraphicsDevice());
        // Asks for the position on each call, so the answer follows a window the user has moved.
        Engine.Platform.WebView.WebViewControl.GameWindowOrigin = () =>
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        };
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Render(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColour);
        Graphics.RenderFrame();
        Raylib.DrawText($"{Raylib.GetFPS()} FPS", 10, 10, 20, Color.RayWhite);
        _text.Draw();
        if (World.Current.FindService<GuiSystem>() is { } gui) _gui.Draw(gui.DrawList);
        _dialogs.Draw(ModalDialogs.Current);
        // Must come before EndDrawing, which swaps the buffers. With no path the result is true,
        // meaning nothing failed.
        bool saved = screenshotPath is null || SaveFrame(screenshotPath);
        Raylib.EndDrawing();
        return saved;
    }

    private static bool SaveFrame(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            // A bare root has no directory name; the null then raises an ArgumentNullException,
            // which the filter below catches as an ArgumentException.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive(); // read back what has been drawn so far, not just the clear
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error("Could not save the screenshot to " + full);
                return false;
            }
            Log.Info("Screenshot saved to " + full);
            return true;
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }

    public void Pace(int targetFps)
    {
        // The loop calls this every frame, so an unchanged rate returns early.
        if (targetFps == _fps) return;
        _fps = targetFps;
        // Raylib takes 0 as no limit, and negative rates are raised to it.
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
    }

    public void Dispose()
    {
        _dialogs.Dispose();
        _text.Dispose();
        _gui.Dispose();
        // Painters and device go before the window, because closing it destroys the graphics
        // context their resources belong to.
        Graphics.Device.Dispose();
        Graphics.UseDevice(new NullGraphicsDevice());
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
