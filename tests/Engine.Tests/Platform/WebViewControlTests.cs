/*
 * Checks that a navigation handler which throws is logged while the next handler and the page load
 * still go ahead.
 */
using Engine.Core;
using Engine.Platform.WebView;
using TestKit;

namespace Engine.Tests.Platform;

/// <summary>The control over the desktop-opener fallback: navigation handlers and the page open.</summary>
public class WebViewControlTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    /// <summary>
    /// The opener is static, so its value is kept here for Dispose to put back.
    /// </summary>
    private readonly Action<string> _opener = DesktopOpenerBackend.Opener;

    public void Dispose()
    {
        DesktopOpenerBackend.Opener = _opener;
        WebViewControl.BackendFactory = null;
        _driver.Dispose();
    }

    [Fact]
    public void ANavigationHandlerThatThrowsSparesTheOtherHandlersAndThePageStillOpens()
    {
        var opened = new List<string>();
        // Collects addresses instead of opening them; set before the load that uses it.
        DesktopOpenerBackend.Opener = opened.Add;
        WebViewControl.BackendFactory = () => new DesktopOpenerBackend();
        var view = new GameObject("web").AddComponent<WebViewControl>();
        var heard = new List<string>();
        // Subscribed first on purpose: in a plain multicast call its exception would keep the
        // second handler from running.
        view.OnStartNavigation += (_, _) => throw new InvalidOperationException("a failing handler");
        view.OnStartNavigation += (_, url) => heard.Add(url);

        view.LoadURL("http://example.test/page");

        Assert.Equal(["http://example.test/page"], heard);
        Assert.Equal(["http://example.test/page"], opened);
        Assert.Contains(_driver.Errors, e => e.Contains("a failing handler"));
    }
}
