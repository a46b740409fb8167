using Engine.Rendering;
using Raylib_cs;

namespace TestKit;

/// <summary>
/// A hidden Raylib window on the test display, open for the pixel tests of one class. A GL context
/// is current only on the thread that made it, and the runner may move to another thread between
/// classes (after an asynchronous test), so each class makes its own window and closes it at its
/// end; each device makes its own programs, meshes and textures.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow()
    {
        if (Raylib.IsWindowReady()) Close();
        // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", VirtualDisplay.Get(), 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        // On a loaded machine the display server can be slow to answer a new client: try a few times.
        for (int attempt = 0; attempt < 4 && !Raylib.IsWindowReady(); attempt++)
        {
            if (attempt > 0) Thread.Sleep(500 * attempt);
            Raylib.InitWindow(320, 180, "pixel tests");
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window for the pixel tests");
        ForgetSharedTextures();
    }

    /// <summary>The shared plain textures may still hold handles of an earlier window's device: drop them.</summary>
    private static void ForgetSharedTextures()
    {
        foreach (var name in new[] { "white", "black", "grey", "bump" }) PlainTextures.Get(name).ReleaseDeviceData();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static void Close()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        ForgetSharedTextures();
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();
}
