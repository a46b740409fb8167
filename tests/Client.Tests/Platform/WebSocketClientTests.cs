/*
 * Checks how WebSocketClient delivers its events, with a real socket to a hall inside the test
 * process. Messages and the close reach subscribers while world.Step runs frames, so the tests
 * control delivery by stepping or by holding the frames back. One test has throwing listeners
 * beside good ones, the other fills the queue until the client closes itself.
 */
using Engine.Platform.WebSockets;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>The websocket client's events against an in-test hall.</summary>
public sealed class WebSocketClientTests : IDisposable
{
    private readonly EngineWorld world = new();
    private readonly HallWebSocketPeer hall = new();

    public void Dispose()
    {
        hall.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Runs frames for up to ten seconds of real time; without them no event would reach the
    /// subscribers.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            world.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition());
    }

    [Fact]
    public void ASubscriberThatThrowsSparesTheOthersOfTheSameEvent()
    {
        var client = new WebSocketClient($"ws://localhost:{hall.Port}/websocket/a");
        var heard = new List<string>();
        bool closed = false;
        // The throwing listener is added first, so the good one is heard only if the client goes
        // on after the exception. The close event is set up the same way.
        client.OnMessage += _ => throw new InvalidOperationException("the first listener's own fault");
        client.OnMessage += heard.Add;
        client.OnClose += _ => throw new InvalidOperationException("the first close listener's own fault");
        client.OnClose += _ => closed = true;
        client.ConnectAsync();
        StepUntil(() => client.ReadyState == 1);
        hall.Send("one");
        hall.Send("two");
        StepUntil(() => heard.Count == 2);
        Assert.Equal(["one", "two"], heard);
        hall.CloseFromHall();
        StepUntil(() => closed);
        Assert.Contains(world.Driver.Logs, l => l.Message.Contains("the first listener's own fault"));
    }
    [Fact]
    public void MessagesWaitingForTheMainLoopPastTheirBoundCloseTheConnection()
    {
        // No frame runs while the hall sends: every message waits for the main loop.
        var client = new WebSocketClient($"ws://localhost:{hall.Port}/websocket/a") { MaxQueuedMessageBytes = 16 * 1024 };
        var heard = new List<string>();
        string? reason = null;
        client.OnMessage += heard.Add;
        client.OnClose += r => reason = r;
        client.ConnectAsync();
        StepUntil(() => client.ReadyState == 1);
        // 1024 plain letters are 1024 bytes, so sixteen messages fill the bound of 16384 exactly
        // and a seventeenth goes past it.
        var text = new string('x', 1024);
        int sent = 0;
        try
        {
            // The cap of 200 ends the loop even if the client never closes; normally the state
            // leaves 1 long before.
            for (; sent < 200 && client.ReadyState == 1; sent++)
                hall.Send(text);
        }
        catch (Exception e) when (e is AggregateException or System.Net.WebSockets.WebSocketException or InvalidOperationException)
        {
            // the client went away meanwhile
        }
        var until = DateTime.UtcNow.AddSeconds(10);
        // Polls without stepping, which shows that the client closes on its own and needs no frame
        // to do so.
        while (client.ReadyState != 3 && DateTime.UtcNow < until)
            Thread.Sleep(5);
        Assert.Equal(3, client.ReadyState);
        // The close event, unlike the state, needs frames to arrive.
        StepUntil(() => reason is not null);
        // Messages queued before the overflow are still delivered, but never more than the sixteen
        // that fit.
        Assert.InRange(heard.Count, 1, 16);
        Assert.Contains("waiting", reason);
    }
}
