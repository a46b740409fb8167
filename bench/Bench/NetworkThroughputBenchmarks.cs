using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Scripting;
using Game;
using SampleServer;

namespace Bench;

/// <summary>
/// 100,000 frames of 64 bytes from the sample server through one connection: into Lua through the
/// network manager's per-frame delivery, beside a raw socket read loop that only cuts the frames.
/// The Lua side reads its count through one loaded function per frame (no chunk compiled per frame).
/// Both sides read the same flood from the same server, whose flood writes into one reused chunk:
/// the collections during a run are the client's own, not the peer's. The raw loop reads up to
/// 64 KiB at a time where the connection reads 8192 bytes (its fixed read size); on this machine
/// the raw loop's time does not change between the two sizes. A connection runs for the whole
/// session, so what counts is its steady state: 30 warm-up floods on each side first (with one, the
/// measured floods still ran code the runtime was compiling again, on both sides, and the ratio
/// swung between 0.3 and 0.7 from run to run).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 10)]
[MemoryDiagnoser]
[PrintRatio]
public class NetworkThroughputBenchmarks
{
    private const int Frames = 100_000;
    private const int Size = 64;
    private GameServer _server = null!;
    private int _port;
    private World _world = null!;
    private LuaState _lua = null!;
    private NetworkManager _manager = null!;
    private uint _netId;
    private LuaFunction _getCount = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new GameServer(TimeSpan.FromHours(1));
        _port = _server.Start(IPAddress.Loopback, 0);

        _world = World.Create(new ManualClock());
        _manager = new GameObject("Network").AddComponent<NetworkManager>();
        // Handlers run through the Lua manager's guarded calls, so the state is the manager's own.
        _lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        _lua.DoString("""
            count, connected = 0, false
            local nm = NetworkManager.Singleton()
            nm:setConnectHandler(function(ok) connected = ok end)
            nm:setRecvHandler(function(cmd, id) count = count + 1 end)
            function getCount() return count end
            """);
        _getCount = _lua.GetFunction("getCount")!;
        _netId = _manager.connectAsyn("127.0.0.1", _port, 5000);
        while (!(bool)_lua.DoString("return connected")[0]!) { _world.Step(0.016f); Thread.Sleep(1); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineObject.DestroyImmediate(_manager.GameObject);
        _world.Shutdown();
        _server.DisposeAsync().AsTask().Wait();
    }

    private static byte[] FloodRequest()
    {
        var body = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(body, Frames);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), Size);
        return body;
    }

    [Benchmark(Baseline = true)]
    public int RawSocketLoop()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, _port);
        socket.Send(Wire.ClientFrame(Protocol.Flood, FloodRequest()));
        var buffer = new byte[1 << 16];
        int have = 0, frames = 0;
        while (frames < Frames)
        {
            int n = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
            if (n == 0) break;
            have += n;
            int p = 0;
            while (have - p >= 4)
            {
                int len = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(p));
                if (have - p - 4 < len) break;
                p += 4 + len;
                frames++;
            }
            Buffer.BlockCopy(buffer, p, buffer, 0, have - p);
            have -= p;
        }
        return frames;
    }

    [Benchmark]
    public int IntoLua()
    {
        _lua.DoString("count = 0");
        _manager.send(_netId, (ushort)Protocol.Flood, FloodRequest(), 8);
        int count = 0;
        while (count < Frames)
        {
            _world.Step(0.016f);
            count = _getCount.Invoke<int>();
        }
        return count;
    }
}
