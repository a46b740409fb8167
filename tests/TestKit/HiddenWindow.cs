using Engine.Rendering;
using Raylib_cs;

namespace TestKit;

/// <summary>
/// A hidden Raylib window on the test display for the pixel tests. It is opened once and stays open
/// for the rest of the run while the tests stay on the thread whose GL context it has; a class that
/// starts on another thread gets a new window (each device makes its own programs and textures).
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    /// <summary>The thread whose GL context the open window has.</summary>
    private static int _owner;

    public HiddenWindow()
    {
        if (Raylib.IsWindowReady())
        {
            if (Environment.CurrentManagedThreadId == _owner) return;
            // A GL context is current on the thread that made it, and the runner may have moved on to
            // another thread (after an asynchronous test): make a new window on this one.
            Graphics.UseDevice(new NullGraphicsDevice());
            Raylib.CloseWindow();
        }
        _owner = Environment.CurrentManagedThreadId;
        // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", VirtualDisplay.Get(), 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "pixel tests");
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

    public void Dispose()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
    }
}
