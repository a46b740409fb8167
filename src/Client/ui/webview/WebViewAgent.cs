using Engine.Core;
using Engine.Platform.WebView;
using Engine.UI;

/// <summary>
/// The Lua-facing side of a page window: sizes the control from its rectangle, or fills the
/// screen and follows it (checked once a second, dpi-scaled), opens and steers pages on request,
/// and quits the application when the page window is closed.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(WebViewControl))]
public class WebViewAgent : Behaviour
{
    /// <summary>The address opened by <see cref="OpenUrl"/> until a script sets another.</summary>
    public static string DefaultUrl { get; set; } = "https://www.example.com/";

    public WebViewControl? webView;
    public string url = DefaultUrl;
    [Engine.Scripting.LuaHide] public bool fullScreen;
    [Engine.Scripting.LuaHide] public float time;
    [System.NonSerialized] public int width;
    [System.NonSerialized] public int height;

    protected override void Start()
    {
        webView ??= GameObject.GetComponent<WebViewControl>();
        if (webView is null) return;
        webView.OnClose += OnClose;
        webView.OnStartNavigation += OnStartNavigation;
        if (GameObject.GetComponent<RectTransform>() is { } rt)
        {
            var sd = rt.SizeDelta;
            if (Truncate(sd.X) != 0 || Truncate(sd.Y) != 0)
            {
                width = Truncate(sd.X);
                height = Truncate(sd.Y);
            }
            else
            {
                width = Screen.Width;
                height = Screen.Height;
                fullScreen = true;
            }
        }
        webView.Init(0, 0, 0, 0, width > 0 ? width : Screen.Width / 2, height > 0 ? height : Screen.Height / 2);
    }

    private static int Truncate(float v) => float.IsInfinity(v) ? int.MaxValue : float.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    protected override void Update()
    {
        if (!fullScreen || webView is null) return;
        time += Time.DeltaTime;
        if (time <= 1f) return;
        int w = (int)Math.Floor(Screen.Width * Screen.Dpi / 96.0), h = (int)Math.Floor(Screen.Height * Screen.Dpi / 96.0);
        if (w != width || h != height)
        {
            width = w;
            height = h;
            webView.SetWindowLayout(0, 0, 0, 0, w, h);
        }
        time = 0;
    }

    public void SetUrl(string url) => this.url = url;

    public void OpenUrl()
    {
        if (webView is null) return;
        webView.LoadURL(url);
        webView.Refresh();
        webView.Show();
    }

    /// <summary>Stores and opens an address; the log line leaves out its query and fragment.</summary>
    public void SetAndOpenUrl(string url)
    {
        this.url = url;
        Log.Error("WebViewAgent OpenUrl:" + WebAddress.WithoutQuery(url));
        OpenUrl();
    }

    public void Refresh() => webView?.Refresh();
    public void GoBack() => webView?.GoBack();
    public void GoForward() => webView?.GoForward();
    public void Stop() => webView?.Stop();
    public void Show() => webView?.Show();
    public void Hide() => webView?.Hide();

    public virtual void OnStartNavigation(WebViewControl view, string data) { }

    public virtual bool OnClose(WebViewControl view)
    {
        Application.Quit();
        return true;
    }
}
