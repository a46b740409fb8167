/*
 * Boots the build list's first scene against a loopback HTTP server and checks which way the start
 * goes. A gate of exactly 99, or a clock before the first selector time, leads to the review game;
 * another readable answer starts the real game. Failed or unreadable replies are tried again, and
 * after nine attempts a quit dialog appears. Tests use Server to script the replies, Boot to
 * start, and then the request count, the logs and the loaded scenes to judge the result.
 */
using Scene = Engine.Scenes.Scene;
using SceneManager = Engine.Scenes.SceneManager;
using System.Text;
using Engine.Core;
using Engine.Platform.Dialogs;
using Engine.Scenes;
using Game;
using TestKit;
using Tavrin;

namespace Client.Tests.Host.Boot;

/// <summary>The boot decision against a loopback selector server: review game, game start, retries and the quit dialog.</summary>
public sealed class SelectorTests : IDisposable
{
    private readonly HostRoad road = new();
    /// <summary>
    /// Raised from the server's handlers, which need not run on the test's thread, hence the
    /// interlocked increment.
    /// </summary>
    private int requests;

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Builds a readable reply: six leading characters, then the JSON as Base64 of its UTF-8 bytes.
    /// </summary>
    private static string Reply(string json) => "123456" + Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A selector server that fails the first <paramref name="failures"/> requests with status 500, then answers.</summary>
    private LoopbackHttpServer Server(string answer, int failures = 0) => new(async context =>
    {
        // The count starts at 1, so failures: 8 rejects requests 1 to 8 and answers the ninth.
        int n = Interlocked.Increment(ref requests);
        if (n <= failures)
        {
            context.Response.StatusCode = 500;
            return;
        }
        var body = Encoding.UTF8.GetBytes(answer);
        await context.Response.OutputStream.WriteAsync(body);
    });

    private void Boot(string selectorUrl, long time1 = 0, long time2 = 0)
    {
        // The package info must be in place before scene 0 loads, because the boot takes the
        // selector address and times from it.
        WebGLPkgInfo.UsePackageInfo(new WebGLPkgInfo.PackageInfoData { selector_init = selectorUrl, selector_time1 = time1, selector_time2 = time2 });
        road.UseBootBuildList();
        SceneManager.LoadScene(0);
    }

    /// <summary>
    /// Read from the log, so it stays true once the game has started, whatever scene is active
    /// later.
    /// </summary>
    private bool GameStarted => road.Logs.Any(l => l.StartsWith("GameStart: loading the first level", StringComparison.Ordinal));

    /// <summary>
    /// The gate is compared as text: a leading zero, a trailing space or a missing gate all start
    /// the normal game.
    /// </summary>
    [Theory]
    [InlineData("""{"gate": "99", "token": "t"}""", true)]
    [InlineData("""{"gate": "099"}""", false)]
    [InlineData("""{"gate": "99 "}""", false)]
    [InlineData("""{"token": "t"}""", false)]
    public void TheGateSelectsTheReviewGameOnlyForExactly99(string json, bool review)
    {
        using var server = Server(Reply(json));
        Boot(server.BaseUrl + "/selector");
        road.StepUntil(() => review ? SceneManager.GetActiveScene().Name == "MiniGame" : LuaManager.Enable);
        // Extra frames give the other route a chance to start by mistake before its absence is
        // checked.
        road.Step(3);
        if (review) Assert.Equal("MiniGame", SceneManager.GetActiveScene().Name);
        else Assert.True(SceneManager.GetSceneByName("FirstLevel").IsLoaded && !SceneManager.GetSceneByName("MiniGame").IsLoaded);
        Assert.Equal(!review, GameStarted);
        Assert.Equal(1, requests);
    }

    [Fact]
    public void BeforeTheFirstSelectorTimeTheReviewGameLoadsWithoutARequest()
    {
        using var server = Server(Reply("""{"gate": "1"}"""));
        // The clock stands at 99 seconds after the Unix epoch, one second before time1 = 100. It
        // is converted to local time because the hook supplies local time.
        WebGLPkgInfo.PackageInfoData.LocalNow = () => new DateTime(1970, 1, 1, 0, 1, 39, DateTimeKind.Utc).ToLocalTime();
        Boot(server.BaseUrl, time1: 100, time2: 200);
        road.StepUntil(() => SceneManager.GetActiveScene().Name == "MiniGame");
        road.Step(3);
        // The time check comes before the network: the server is up, yet it is not asked.
        Assert.Equal(0, requests);
        Assert.False(GameStarted);
        Assert.False(AssetManager.HasManifest);
    }

    [Fact]
    public void EightFailuresThenAnAnswerStartTheGame()
    {
        using var server = Server(Reply("""{"gate": "1"}"""), failures: 8);
        Boot(server.BaseUrl);
        road.StepUntil(() => LuaManager.Enable);
        // Eight failures is the largest number that still recovers, as the ninth attempt is the
        // last.
        Assert.Equal(9, requests);
        Assert.Equal(8, road.Logs.Count(l => l.StartsWith($"InitSelector web request ERROR,url={server.BaseUrl},error=", StringComparison.Ordinal)));
        Assert.Null(ModalDialogs.Current.Front);
    }

    /// <summary>
    /// These replies arrive with a success status but cannot be read: one is shorter than the six
    /// leading characters, one is not Base64, and one has content that is not accepted. Each uses
    /// up an attempt just as a status 500 does.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("123456!!not base64!!")]
    [InlineData("123456bm90IGpzb24=")]
    public void UnreadableRepliesCountAsFailedAttempts(string reply)
    {
        using var server = Server(reply);
        Boot(server.BaseUrl);
        road.StepUntil(() => ModalDialogs.Current.Front is not null);
        Assert.Equal(9, requests);
        Assert.False(GameStarted);
    }

    [Fact]
    public void NineFailuresShowTheQuitDialogWhoseButtonEndsThePlayerFromTheMainThread()
    {
        // With this limit no request succeeds, so the empty answer is never sent.
        using var server = Server("", failures: int.MaxValue);
        Boot(server.BaseUrl);
        road.StepUntil(() => ModalDialogs.Current.Front is not null);
        var dialog = ModalDialogs.Current.Front!;
        Assert.Equal(("获取配置失败", "获取配置网络地址连接失败，请检查网络后重试"), (dialog.Title, dialog.Message));
        Assert.Equal(["退出游戏"], dialog.Buttons);
        // Twenty more frames show that no tenth request follows while the dialog is open.
        road.Step(20);
        Assert.Equal(9, requests);
        Assert.False(GameStarted);
        Assert.Equal("Start", SceneManager.GetActiveScene().Name);

        Assert.True(ModalDialogs.Current.Press("退出游戏"));
        // Pressing the button closes the dialog but does not quit inside the call; the request to
        // quit appears in a later frame, on the thread that steps the world.
        Assert.False(road.World.World.QuitRequested);
        Assert.Null(ModalDialogs.Current.Front);
        road.StepUntil(() => road.World.World.QuitRequested);
        Assert.Contains(road.Logs, l => l == "NEW STOP Game!!");
    }
}
