/*
 * Drives the sample's first-level screen with simulated pointer clicks and reads the outcome from
 * Lua globals and UI components. Targets are found by object name, turned into a pointer position
 * and sent straight to the event system. The connection tests bring their own loopback server, one
 * that stays silent and one that answers. A recording web view backend stands in for a browser,
 * and its static factory is set before a test and cleared after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform.WebView;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample game's screen booted from its packed files: buttons reach Lua through the routers, links answer, Help opens the page.</summary>
public sealed class SampleUiTests : IDisposable
{
    private readonly HostRoad road = new();
    /// <summary>
    /// Shared with the recorder: the backend the factory creates appends to this list, and the Help
    /// test reads it.
    /// </summary>
    private readonly List<string> pages = new();

    public SampleUiTests()
    {
        // Set before any boot, so that the layout and the click positions refer to a 1280 by 720
        // screen without a real device.
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(1280, 720));
        WebViewControl.BackendFactory = () => new PageRecorder(pages);
    }

    public void Dispose()
    {
        // The factory is static and would otherwise hand this test's recorder to later tests.
        WebViewControl.BackendFactory = null;
        road.Dispose();
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre: (100, 40) and
    /// (300, 80) give (200, 60). The object must exist, be active and have a RectTransform.
    /// </summary>
    private static Vector2 CentreOf(string name)
    {
        var rt = GameObject.Find(name)!.GetComponent<RectTransform>()!;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// A click takes two calls at the same point, first the press and then the release. No frame
    /// passes between them, so the handlers have run when this returns.
    /// </summary>
    private void Click(Vector2 at)
    {
        EventSystem.current!.Process(at, true, false, Vector2.Zero);
        EventSystem.current!.Process(at, false, true, Vector2.Zero);
    }

    [Fact]
    public void ButtonsReachLuaGreyWhileConnectingAndHelpOpensThePage()
    {
        // A server that accepts and never answers keeps the game logging in.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
        // Start.
        silent.Start();
        try
        {
            road.BootIntoFirstLevel();
            road.Step(3);
            // The address has to be in the Lua state before Connect is clicked, because that click
            // begins the connection attempt.
            LuaManager.Singleton()!.lua!.DoString($"SampleGame.net.state.host = '127.0.0.1' SampleGame.net.state.port = {((System.Net.IPEndPoint)silent.LocalEndpoint).Port}");
            Click(CentreOf("Connect"));
            Assert.Equal(1.0, road.LuaGlobal("SampleGame.ui.clicks"));
            road.StepUntil(() => road.LuaGlobal("SampleGame.net.state.status") as string == "logging in");
            // The status changes first; the extra frame lets the buttons take up the new state.
            road.Step();
            Assert.True(GameObject.Find("Connect")!.GetComponent<UIGray>()!.Enabled);
            // The Connect button's interactor handler switched the button and its Lua event off.
            var connect = GameObject.Find("Connect")!;
            Assert.False(connect.GetComponent<InteractorHandler>()!.Interactable);
            Assert.False(connect.GetComponent<Button>()!.interactable);
            Assert.False(connect.GetComponent<LuaUIEventClick>()!.Enabled);
            Assert.True(connect.Transform.GetChild(0).GameObject.GetComponent<UIGray>()!.Enabled); // its label greys too
            Assert.False(GameObject.Find("Disconnect")!.GetComponent<Button>()!.interactable);

            Click(CentreOf("Help"));
            road.Step(2);
            // Comparing the whole list also proves that the page was loaded once, and that Help
            // still works while Connect is greyed.
            Assert.Equal(["https://www.example.com/"], pages);
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public async Task DisconnectStaysOfflineAndSaysTheUserLeft()
    {
        var server = new LoopbackSampleServer();
        try
        {
            road.BootIntoFirstLevel();
            server.ConnectTheGame();
            road.StepUntil(() => road.LuaGlobal("SampleGame.net.state.status") as string == "online");
            road.Step();

            Click(CentreOf("Disconnect"));
            // Waits for the server's own view of the disconnect, then runs three more frames in
            // which a wrongly blamed server or a planned retry would show up.
            road.StepUntil(() => server.Server.ConnectedCount == 0);
            road.Step(3);
            // Our own disconnect is neither blamed on the server nor undone by the retry timer.
            Assert.Equal("offline: disconnected", road.LuaGlobal("SampleGame.net.state.status"));
            Assert.Null(road.LuaGlobal("SampleGame.net.state.retryAt"));

            // A second connection shows that leaving on purpose does not block the player from
            // coming back.
            Click(CentreOf("Connect"));
            road.StepUntil(() => road.LuaGlobal("SampleGame.net.state.status") as string == "online");
        }
        finally { await server.DisposeAsync(); }
    }

    [Fact]
    public void ANameInTheChatIsALinkLuaAnswers()
    {
        road.BootIntoFirstLevel();
        road.Step(3);
        var chat = GameObject.Find("Chat")!.GetComponent<RichText>()!;
        var box = chat.Links[0].Boxes[0];
        // Link boxes are in the text's local space, so the point goes through the transform before
        // it is clicked. The offset of 2 moves it off the box's edge: a box at (10, 20) is hit at
        // (12, 22).
        var p = chat.Transform.TransformPoint(new Vector3(box.X + 2, box.Y + 2, 0));
        Click(new Vector2(p.X, p.Y));
        Assert.Equal("Sample", road.LuaGlobal("SampleGame.ui.lastLink"));
        Assert.Contains(chat.GetSpriteTags(), t => t.IsValid() && t._sprite is not null);
    }

    /// <summary>
    /// Keeps the addresses passed to Load and ignores the rest of the interface. The events drop
    /// their subscribers, so code that waits for Closed or NavigationStarted hears nothing from
    /// this backend.
    /// </summary>
    private sealed class PageRecorder(List<string> pages) : IWebViewBackend
    {
        public event Action? Closed { add { } remove { } }
        public event Action<string>? NavigationStarted { add { } remove { } }
        public void SetFrame(int x, int y, int width, int height) { }
        public void Load(string url) => pages.Add(url);
        public void Reload() { }
        public void GoBack() { }
        public void GoForward() { }
        public void Stop() { }
        public void Show() { }
        public void Hide() { }
        public void Pump() { }
        public void Dispose() { }
    }
}
