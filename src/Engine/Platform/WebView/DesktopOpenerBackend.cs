using System.Diagnostics;
using Engine.Core;

namespace Engine.Platform.WebView;

/// <summary>
/// The fallback when no page window can be made: loads hand http(s) addresses to the desktop's
/// opener ("xdg-open"), the address as one argument (no shell); everything else does nothing.
/// </summary>
public sealed class DesktopOpenerBackend : IWebViewBackend
{
    /// <summary>Starts the opener; tests replace it.</summary>
    public static Action<string> Opener { get; set; } = url =>
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(url);
        try { Process.Start(psi)?.Dispose(); }
        catch (Exception e) { Log.Warning("web view: the desktop opener could not start: " + e.Message); }
    };

    public event Action? Closed { add { } remove { } }
    public event Action<string>? NavigationStarted;

    public void SetFrame(int x, int y, int width, int height) { }

    public void Load(string url)
    {
        if (!WebAddress.IsHttp(url)) return;
        Multicast.Raise(NavigationStarted, url); // a failing handler is logged; the page still opens
        Opener(url);
    }

    public void Reload() { }
    public void GoBack() { }
    public void GoForward() { }
    public void Stop() { }
    public void Show() { }
    public void Hide() { }
    public void Pump() { }
    public void Dispose() { }
}
