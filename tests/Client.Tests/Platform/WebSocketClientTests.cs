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
}
