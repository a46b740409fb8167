/*
 * Checks how WebViewAgent sizes, opens and closes a web page, using a fake backend in place of a
 * real browser view. The constructor installs the fake through the static BackendFactory before an
 * agent exists, and Agent builds the object with or without a rectangle. A first step lets the
 * agent start and set its frame; tests then read the fake's Frame and Calls. The last test covers
 * DesktopOpenerBackend alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform.WebView;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

public class WebViewAgentTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly FakeBackend _fake = new();

    public WebViewAgentTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(640, 360));
        WebViewControl.BackendFactory = () => _fake;
    }

    public void Dispose()
    {
        // The factory and the DPI are static, so they are put back for the tests that follow.
        WebViewControl.BackendFactory = null;
        Screen.Dpi = 96;
        _world.Dispose();
    }

    private static WebViewAgent Agent(bool rect, Vector2 size = default)
    {
        var go = new GameObject("web");
        if (rect) go.AddComponent<RectTransform>().SizeDelta = size;
        go.AddComponent<WebViewControl>();
        return go.AddComponent<WebViewAgent>();
    }

    [Fact]
    public void AZeroRectFillsTheScreenAndFollowsItsDpiScaledSize()
    {
        var agent = Agent(true, Vector2.Zero);
        _world.Step();
        Assert.True(agent.fullScreen);
        Assert.Equal((0, 0, 640, 360), _fake.Frame);
        // Twice the default 96 DPI doubles 640 by 360 to 1280 by 720. The agent does not notice at
        // once: 28 frames of 1/30 s are about 0.93 s and change nothing, while three more pass one
        // second and bring the new size.
        Screen.Dpi = 192;
        _world.Step(28, 1f / 30);   // under a second since the start
        Assert.Equal((0, 0, 640, 360), _fake.Frame);
        _world.Step(3, 1f / 30);
        Assert.Equal((0, 0, 1280, 720), _fake.Frame);
    }

    [Fact]
    public void ARectWithASizeIsUsedAsItIs()
    {
        // The fraction is cut off: 300.7 becomes 300.
        Agent(true, new Vector2(300.7f, 200));
        _world.Step();
        Assert.Equal((0, 0, 300, 200), _fake.Frame);
    }

    [Fact]
    public void WithoutARectItStartsAtHalfTheScreenAndNeverFollows()
    {
        var agent = Agent(false);
        _world.Step();
        Assert.Equal((0, 0, 320, 180), _fake.Frame);
        Screen.Dpi = 192;
        // Three seconds, well past the point where a full-screen agent would have followed the
        // DPI.
        _world.Step(90, 1f / 30);
        Assert.False(agent.fullScreen);
        Assert.Equal((0, 0, 320, 180), _fake.Frame);
    }

    [Fact]
    public void OpeningLoadsRefreshesShowsAndLogsWithoutTheQuery()
    {
        var agent = Agent(true, new Vector2(100, 100));
        _world.Step();
        agent.SetAndOpenUrl("https://help.example/page?token=secret#top");
        Assert.Equal(["load https://help.example/page?token=secret#top", "reload", "show"], _fake.Calls);
        // The address is logged on the error channel, cut before the '?', so neither query nor
        // fragment appears, although the backend received both.
        Assert.Contains(_world.Errors, e => e == "WebViewAgent OpenUrl:https://help.example/page");
        Assert.DoesNotContain(_world.Errors, e => e.Contains("secret"));
    }

    [Fact]
    public void ClosingThePageQuits()
    {
        Agent(true, new Vector2(100, 100));
        _world.Step();
        _fake.Close();
        Assert.True(_world.World.QuitRequested);
    }

    [Fact]
    public void TheOpenerFallbackTakesOnlyHttpAddresses()
    {
        var opened = new List<string>();
        var saved = DesktopOpenerBackend.Opener;
        // Collects addresses instead of opening them. The hook is static, hence the restore in
        // finally.
        DesktopOpenerBackend.Opener = opened.Add;
        try
        {
            var b = new DesktopOpenerBackend();
            foreach (var u in new[] { "https://a.example/x", "file:///etc/passwd", "javascript:alert(1)", "http://b.example", "-h" }) b.Load(u);
        }
        finally { DesktopOpenerBackend.Opener = saved; }
        Assert.Equal(["https://a.example/x", "http://b.example"], opened);
    }

    /// <summary>
    /// Frame keeps only the latest rectangle and Calls the order of page commands. SetFrame stays
    /// out of Calls, so resizing cannot disturb an expected sequence.
    /// </summary>
    private sealed class FakeBackend : IWebViewBackend
    {
        public (int, int, int, int) Frame;
        public readonly List<string> Calls = new();
        public event Action? Closed;
        public event Action<string>? NavigationStarted;
        public void Close() => Closed?.Invoke();
        public void SetFrame(int x, int y, int width, int height) => Frame = (x, y, width, height);
        public void Load(string url) { Calls.Add("load " + url); NavigationStarted?.Invoke(url); }
        public void Reload() => Calls.Add("reload");
        public void GoBack() => Calls.Add("back");
        public void GoForward() => Calls.Add("forward");
        public void Stop() => Calls.Add("stop");
        public void Show() => Calls.Add("show");
        public void Hide() => Calls.Add("hide");
        public void Pump() { }
        public void Dispose() { }
    }
}
