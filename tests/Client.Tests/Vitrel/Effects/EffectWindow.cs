using Engine.Rendering;
using Raylib_cs;
using TestKit;

namespace Client.Tests.Effects;

/// <summary>A hidden Raylib window on the test display, open for the pixel tests of one class.</summary>
public sealed class EffectWindow : IDisposable
{
    public EffectWindow()
    {
        // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", VirtualDisplay.Get(), 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "effect tests");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window for the pixel tests");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        Raylib.CloseWindow();
    }
}
