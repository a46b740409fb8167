namespace Engine.Platform.WebView;

/// <summary>A native page window: placed in screen pixels, pumped each frame on the main thread.</summary>
public interface IWebViewBackend : IDisposable
{
    /// <summary>Places the window (screen pixels, top-left origin) and sizes it.</summary>
    void SetFrame(int x, int y, int width, int height);
    void Load(string url);
    void Reload();
    void GoBack();
    void GoForward();
    void Stop();
    void Show();
    void Hide();
    /// <summary>Handles pending window events without blocking.</summary>
    void Pump();
    /// <summary>The user closed the window.</summary>
    event Action? Closed;
    /// <summary>A page load started, with its address.</summary>
    event Action<string>? NavigationStarted;
}
