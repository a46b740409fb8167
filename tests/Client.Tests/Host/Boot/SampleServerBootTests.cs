using Engine.Rendering;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample game booted from its packed files logs in to a real sample server and shows the pushed updates.</summary>
public sealed class SampleServerBootTests : IAsyncLifetime
{
    private readonly HostRoad road = new();
    private readonly LoopbackSampleServer server = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        road.Dispose();
        await server.DisposeAsync();
    }

    private object? Net(string field) => road.LuaGlobal("SampleGame.net.state." + field);

    [Fact]
    public void TheSampleGameLogsInAndShowsLiveUpdates()
    {
        road.BootIntoFirstLevel();
        server.ConnectTheGame();

        road.StepUntil(() => Net("status") as string == "online" && Net("updates") is double n && n >= 2);
        Assert.Equal(1, server.Server.ConnectedCount);
        double tick = (double)Net("tick")!;
        road.StepUntil(() => (double)Net("tick")! > tick);

        road.Step();
        var text = string.Join("\n", ScreenText.Lines.Select(l => l.Text));
        Assert.Contains("Server: online", text);
        Assert.Contains("received", text);
        Assert.Contains("你好", text); // the greeting the game sends comes back as chat
    }
}
