using Engine.Rendering;
using Raylib_cs;

namespace TestKit;

/// <summary>
/// A hidden Raylib window on the test display for the pixel tests. It is opened once and stays open
/// for the rest of the run: programs and textures the device made for one class stay valid for the next.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow()
    {
        if (Raylib.IsWindowReady()) return;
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
