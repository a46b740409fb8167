/*
 * Runs the game-hall agent against a websocket server inside the test process and checks both what
 * reaches the hall and what the agent does in return. Most tests begin with Connected, which
 * starts the agent with the hall's port and steps frames until the socket is open; the argument
 * tests call connect on a component they add themselves. Then either the hall sends commands or
 * the test pays or quits, and StepUntil runs frames until the effect shows. The agents, platform,
 * window api and command line are static, so the constructor prepares them and Dispose puts them
 * back.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Platform.Windows;
using Game;
using QQPC;
using Tavrin;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>The game-hall agent against an in-test hall websocket: arguments, window commands, pay, exit, close and quit.</summary>
public sealed class QQGameAgentTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly EngineWorld world = new();
    private readonly HallWebSocketPeer hall = new();
    private readonly PcPlatformTests.FakeWindows windows = new();
    /// <summary>
    /// Read by the field initialisers, before a test can replace the arguments or the packed path;
    /// Dispose writes both back.
    /// </summary>
    private readonly IReadOnlyList<string> oldArgs = Application.CommandLineArgs;
    private readonly string oldPacked = Application.PackedFilesPath;

    public QQGameAgentTests()
    {
        GameAgent.Reset();
        QQGameAgent.Reset();
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Standalone);
        RaylibWindowApi.Current = windows;
        // Window 42 carries this process's id, so it counts as the game's own window; the expected
        // calls below name that handle.
        windows.Windows.Add((42, 0, Environment.ProcessId));
    }

    /// <summary>
    /// The platform goes to Android outright, not to a remembered value. The static agents are
    /// reset while the world still exists.
    /// </summary>
    public void Dispose()
    {
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Android);
        RaylibWindowApi.Current = new RaylibWindowApi();
        Application.CommandLineArgs = oldArgs;
        Application.PackedFilesPath = oldPacked;
        GameAgent.Reset();
        QQGameAgent.Reset();
        world.Dispose();
        hall.Dispose();
        temp.Dispose();
    }

    private QQGameAgent Start(params string[] args)
    {
        Application.CommandLineArgs = args;
        GameAgent.InitAgent();
        return QQGameAgent.getInstance()!;
    }

    /// <summary>
    /// Steps frames until the condition holds or ten seconds of real time have passed. The short
    /// sleep gives the socket's background work time to arrive between frames. On a timeout the
    /// assertion fails with the whole driver log, which usually tells why.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            world.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), string.Join("\n", world.Driver.Logs.Select(l => l.Message)));
    }

    private QQGameAgent Connected()
    {
        // The id holds a space and a slash to test the path escaping, and the key is a
        // recognisable word so that a leak into the log can be found.
        var agent = Start("id=o p/en", "key=k-secret", "pfkey=pf", "port=" + hall.Port);
        StepUntil(() => agent.Socket?.ReadyState == 1);
        _ = hall.Socket;
        return agent;
    }

    [Fact]
    public void TheAgentConnectsWithTheIdAsOnePathSegmentAndObeysWindowCommands()
    {
        var agent = Connected();
        // The space becomes %20 and the slash %2F; an unescaped slash would split the id into two
        // path segments.
        Assert.Equal("/websocket/o%20p%2Fen", hall.Path);
        Assert.Equal(("o p/en", "k-secret", "pf"), (GameAgent.GetUserId(), GameAgent.GetToken(), GameAgent.GetExtraInfo()));
        Assert.Contains(world.Driver.Logs, l => l.Message == "OpenId = o p/en");
        Assert.DoesNotContain(world.Driver.Logs, l => l.Message.Contains("k-secret"));

        hall.Send("""{"cmd":"boss_key","show":2}""");
        hall.Send("""{"cmd":"boss_key"}""");
        hall.Send("""{"cmd":"bring_to_top"}""");
        StepUntil(() => windows.Calls.Count >= 3);
        // With window 42 already in front, the next bring_to_top must add no call. The malformed
        // text and the unknown command must add none either, and must leave the socket open.
        windows.Foreground = 42;
        hall.Send("""{"cmd":"bring_to_top"}""");
        hall.Send("not json");
        hall.Send("""{"cmd":"other"}""");
        // The last three messages are expected to make no window call, so the wait watches the log
        // lines instead.
        StepUntil(() => world.Driver.Logs.Count(l => l.Message.StartsWith("QQGameAgent onWebSocketMessage:")) >= 5);
        // In order: boss_key with show 2 gives 9, boss_key without show gives 0, and the first
        // bring_to_top gives the front call.
        Assert.Equal(["show 42 9", "show 42 0", "front 42"], windows.Calls);
        Assert.Equal(1, agent.Socket?.ReadyState);
    }

    [Theory]
    [InlineData("https://pay/x?param=abc", "abc")]
    [InlineData("https://pay/x?param=a\"b\\c d", "a\"b\\c d")]
    [InlineData("https://pay/x?a=1", null)]
    [InlineData("https://pay/x?param=a&param=b", null)]
    public void PayCommandsCarryTheParamAsAJsonString(string url, string? param)
    {
        var agent = Connected();
        QQPay.OpenUrlPay(url);
        // Acts as a fence. Websocket messages keep their order, so once the marker has arrived,
        // anything the first payment sent has arrived too. Without it, the cases that send nothing
        // could pass just by looking too early.
        agent.WebSocketPay("https://x?param=marker");
        StepUntil(() => hall.Received.Any(m => m.Contains("marker")));
        var sent = hall.Received.Where(m => !m.Contains("marker")).ToList();
        if (param is null)
            Assert.Empty(sent);
        else
        {
            // Parsing the message checks the value and not its spelling, so quotes and backslashes
            // must survive the JSON escaping. Single also fails if the command was sent twice.
            using var doc = JsonDocument.Parse(sent.Single());
            Assert.Equal(("pay", param), (doc.RootElement.GetProperty("cmd").GetString(), doc.RootElement.GetProperty("param").GetString()));
        }
        // The logged address stops before the question mark, so the parameter stays out of the
        // log, also when nothing was sent.
        Assert.Contains(world.Driver.Logs, l => l.Message == "OpenUrlPay https://pay/x");
    }

    [Fact]
    public void AUserQuitSendsTheExitCommandFirstAndTheCloseLetsTheQuitThrough()
    {
        var agent = Connected();
        Application.Quit();
        world.Step();
        // The first quit is held back while the exit command and the close travel to the hall; the
        // close event then lets it through without a second Quit call.
        Assert.False(world.World.QuitRequested);
        Assert.True(hall.Closed.Task.Wait(5000));
        Assert.Contains("""{"cmd":"game_exit"}""", hall.Received);
        StepUntil(() => world.World.QuitRequested);
        Assert.Null(agent.Socket);
        Assert.Contains(world.Driver.Logs, l => l.Message.StartsWith("QQGameAgent onWebSocketClose:"));
    }

    [Fact]
    public void AHallThatNeverAnswersTheCloseCannotKeepTheGameRunning()
    {
        hall.Silent = true;
        Connected();
        Application.Quit();
        world.Step();
        Assert.False(world.World.QuitRequested);
        // Closed completes although the hall is silent, so it shows that the agent's close got
        // there, not that it was answered.
        Assert.True(hall.Closed.Task.Wait(5000));
        Application.Quit();
        // One second of game time is still within the wait, so the repeated quit is refused. The
        // next step adds the full ExitWaitSeconds, and the quit then passes without an answer from
        // the hall. The time comes from the step length, so the test does not really wait.
        world.Step(1, 1f);
        Assert.False(world.World.QuitRequested);
        Application.Quit();
        world.Step(1, (float)QQGameAgent.ExitWaitSeconds);
        Assert.True(world.World.QuitRequested);
    }

    [Fact]
    public void TheHallClosingEndsTheGameAndPayingAfterwardsIsAnError()
    {
        var agent = Connected();
        hall.CloseFromHall();
        StepUntil(() => world.World.QuitRequested);
        world.Step(2);
        Assert.True(world.World.QuitRequested);
        Assert.Null(agent.Socket);
        // The socket is gone after the close, and paying throws instead of dropping the payment
        // silently.
        Assert.Throws<InvalidOperationException>(() => agent.WebSocketPay("x?param=1"));
    }

    [Fact]
    public void ASecondIdReplacesTheFirstAndBothAreLogged()
    {
        // Adds the component directly instead of going through InitAgent, so the test can call
        // connect itself after setting the arguments.
        var agent = new GameObject("QQ").AddComponent<QQGameAgent>();
        Application.CommandLineArgs = ["id=first", "key=k", "port=" + hall.Port, "id=second"];
        agent.connect();
        StepUntil(() => agent.Socket?.ReadyState == 1);
        Assert.Equal("/websocket/second", hall.Path);
        Assert.Equal(["OpenId = first", "OpenId = second"], world.Driver.Logs.Select(l => l.Message).Where(m => m.StartsWith("OpenId = ")));
    }

    /// <summary>
    /// The first and last rows leave out the port and the id. 0 and 65536 lie just outside the
    /// range 1 to 65535, and "+80" and "80/evil" show that the port must be plain digits.
    /// </summary>
    [Theory]
    [InlineData("id=1 key=2 pfkey=3", "命令行参数缺失!!")]
    [InlineData("id=1 key=2 port=0", "命令行参数缺失!!")]
    [InlineData("id=1 key=2 port=65536", "命令行参数缺失!!")]
    [InlineData("id=1 key=2 port=+80", "命令行参数缺失!!")]
    [InlineData("id=1 key=2 port=80/evil", "命令行参数缺失!!")]
    [InlineData("key=2 port=80", "命令行参数缺失!!")]
    public void BadArgumentsQuitWithoutConnecting(string args, string line)
    {
        var agent = new GameObject("QQ").AddComponent<QQGameAgent>();
        Application.CommandLineArgs = args.Split(' ');
        agent.connect();
        Assert.Contains(world.Driver.Logs, l => l.Message == line);
        Assert.Null(agent.Socket);
        // The flag is set inside connect, but the quit request itself is checked only after the
        // next frame.
        Assert.True(agent.isRedyQuit);
        world.Step();
        Assert.True(world.World.QuitRequested);
        Assert.Throws<InvalidOperationException>(() => QQPay.OpenUrlPay("u?param=1") );
    }

    [Fact]
    public void ThePayProgramGetsAUrlWithQuotesAndSpacesAsOneArgument()
    {
        Application.PackedFilesPath = temp["packed"];
        Directory.CreateDirectory(temp["packed"]);
        string program = Path.Combine(temp["packed"], QQPay.PayProgram), output = temp["args.txt"];
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\n");
        // The execute bit is needed to start the script. This call is not supported on Windows, so
        // the test needs a Unix system.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Holds what a shell would act on: quotes, spaces, an ampersand, a semicolon and a command
        // substitution. It must arrive letter for letter.
        const string url = "https://pay.example/p?id=\"7\" & x='1'; $(rm -rf /)";
        QQPay.pay(url);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The redirection creates the file before printf writes to it, so existence is not enough
        // and the loop waits for both lines.
        while (!(File.Exists(output) && File.ReadAllLines(output).Length >= 2) && DateTime.UtcNow < until)
            Thread.Sleep(10);
        Assert.Equal(["1", url], File.ReadAllLines(output));
    }
}
