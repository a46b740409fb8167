using System.Net;
using Game;
using SampleServer;

namespace Client.Tests.Host.Boot;

/// <summary>A real sample server on a free loopback port, pushing its state every 100 ms, for a booted sample to log in to.</summary>
internal sealed class LoopbackSampleServer : IAsyncDisposable
{
    public LoopbackSampleServer() => Port = Server.Start(IPAddress.Loopback, 0);

    public GameServer Server { get; } = new(TimeSpan.FromMilliseconds(100));

    public int Port { get; }

    /// <summary>Has the booted sample's network script dial this server.</summary>
    public void ConnectTheGame() => LuaManager.Singleton()!.lua!.DoString($"SampleGame.net.Connect('127.0.0.1', {Port})");

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
