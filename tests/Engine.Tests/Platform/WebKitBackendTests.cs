using System.Runtime.InteropServices;
using Engine.Platform.WebView;
using TestKit;

namespace Engine.Tests.Platform;

/// <summary>The real page window on the test display: a load start is reported, other schemes are refused.</summary>
public class WebKitBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void AnHttpLoadStartsANavigationAndAFileAddressIsRefused()
    {
        // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", VirtualDisplay.Get(), 1);
        var backend = WebKitGtkBackend.TryCreate(out var error);
        Assert.True(backend is not null, "WebKitGTK did not start: " + error);
        var started = new List<string>();
        try
        {
            backend!.NavigationStarted += started.Add;
            backend.SetFrame(10, 10, 320, 200);
            backend.Show();
            backend.Load("file:///etc/hostname");
            backend.Load("http://127.0.0.1:9/");
            var until = DateTime.UtcNow.AddSeconds(15);
            while (started.Count == 0 && DateTime.UtcNow < until)
            {
                backend.Pump();
                Thread.Sleep(10);
            }
        }
        finally { backend?.Dispose(); }
        Assert.Equal(["http://127.0.0.1:9/"], started);
    }
}
