using Engine.Core;

namespace Engine.Platform.WebView;

/// <summary>
/// The web-view control: a page window kept over the game window at margins (left, top, right,
/// bottom) and a size, in screen pixels. It uses WebKitGTK when it can start, otherwise (one log
/// line) the desktop opener. Its window events arrive on the main thread in its Update.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class WebViewControl : Behaviour
{
    private IWebViewBackend? _backend;
    private int _left, _top, _right, _bottom, _width, _height;

    /// <summary>Makes the backend; tests put a fake here. Null: WebKitGTK, else the desktop opener.</summary>
    public static Func<IWebViewBackend>? BackendFactory { get; set; }

    /// <summary>Which backend the first control of the process got ("webkitgtk" or "opener").</summary>
    public static string? BackendKind { get; private set; }

    /// <summary>Closing the window; the handler's result is returned to the window system.</summary>
    public event Func<WebViewControl, bool>? OnClose;

    public event Action<WebViewControl, string>? OnStartNavigation;

    /// <summary>Where the window is (game window position applied by the backend's frame).</summary>
    public (int Left, int Top, int Right, int Bottom, int Width, int Height) Layout => (_left, _top, _right, _bottom, _width, _height);

    public bool IsShown { get; private set; }

    private IWebViewBackend Backend
    {
        get
        {
            if (_backend is not null) return _backend;
            if (BackendFactory is { } f) _backend = f();
            else if (WebKitGtkBackend.TryCreate(out var error) is { } web) { _backend = web; BackendKind = "webkitgtk"; }
            else
            {
                Log.Warning("web view: the page window cannot start (" + error + "); pages open in the desktop browser");
                _backend = new DesktopOpenerBackend();
                BackendKind = "opener";
            }
            _backend.Closed += () => OnClose?.Invoke(this);
            _backend.NavigationStarted += url => Multicast.Raise(OnStartNavigation, this, url);
            return _backend;
        }
    }

    public void Init(int left, int top, int right, int bottom, int width, int height) => SetWindowLayout(left, top, right, bottom, width, height);

    public void SetWindowLayout(int left, int top, int right, int bottom, int width, int height)
    {
        _left = left; _top = top; _right = right; _bottom = bottom; _width = width; _height = height;
        Place();
    }

    private void Place()
    {
        var origin = GameWindowOrigin?.Invoke() ?? (0, 0);
        Backend.SetFrame(origin.X + _left, origin.Y + _top, _width, _height);
    }

    /// <summary>Where the game window's top-left corner is on the screen (the player sets it).</summary>
    public static Func<(int X, int Y)>? GameWindowOrigin { get; set; }

    public void LoadURL(string url) => Backend.Load(url);
    public void Refresh() => Backend.Reload();
    public void GoBack() => Backend.GoBack();
    public void GoForward() => Backend.GoForward();
    public void Stop() => Backend.Stop();
    public void Show() { IsShown = true; Place(); Backend.Show(); }
    public void Hide() { IsShown = false; Backend.Hide(); }

    protected internal override void Update() => _backend?.Pump();

    protected internal override void OnDestroy()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
