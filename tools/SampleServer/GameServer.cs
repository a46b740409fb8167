using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SampleServer;

/// <summary>
/// The sample game's server: players log in with a name, move, chat and get the state of every
/// player pushed at a steady tick. A client that sends a bad frame is disconnected; the rest go on.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<int, ClientConnection> _clients = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeSpan _tick;
    private TcpListener? _listener;
    private Task? _acceptLoop;
    private Task? _tickLoop;
    private int _nextId;
    private int _tickNumber;

    public GameServer(TimeSpan? tick = null) => _tick = tick ?? TimeSpan.FromSeconds(1);

    /// <summary>Text lines about what happens (joins, leaves, dropped clients).</summary>
    public event Action<string>? Logged;

    public int Port { get; private set; }

    public int ConnectedCount => _clients.Count;

    /// <summary>Starts listening; port 0 takes a free port. Returns the port.</summary>
    public int Start(IPAddress address, int port)
    {
        _listener = new TcpListener(address, port);
        _listener.Start(512);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
        _tickLoop = Task.Run(TickLoop);
        return Port;
    }

    private void Say(string line) => Logged?.Invoke(line);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener!.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            client.NoDelay = true;
            var conn = new ClientConnection(Interlocked.Increment(ref _nextId), client);
            _clients[conn.Id] = conn;
            _ = Task.Run(() => Serve(conn));
        }
    }

    private async Task Serve(ClientConnection conn)
    {
        try
        {
            while (!_stop.IsCancellationRequested && !conn.Closed)
            {
                var frame = await conn.ReadFrameAsync(_stop.Token);
                if (frame is null) break;
                if (!await Handle(conn, frame.Value.Type, frame.Value.Body)) break;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            Say($"client {conn.Id} dropped: {e.Message}");
        }
        catch (Exception) when (_stop.IsCancellationRequested || conn.Closed)
        {
        }
        catch (IOException e)
        {
            Say($"client {conn.Id} lost: {e.Message}");
        }
        finally
        {
            await Drop(conn);
        }
    }

    private async Task Drop(ClientConnection conn)
    {
        conn.Close();
        if (!_clients.TryRemove(conn.Id, out _)) return;
        if (conn.LoggedIn)
        {
            Say($"{conn.Name} ({conn.Id}) left");
            var body = Body(w => w.Write(conn.Id));
            await Broadcast(Wire.ServerFrame(Protocol.PlayerLeft, body), except: conn.Id);
        }
    }

    /// <summary>Handles one message; false ends the connection.</summary>
    private async Task<bool> Handle(ClientConnection conn, short type, byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        try
        {
            switch (type)
            {
                case Protocol.Login:
                    return await Login(conn, Wire.ReadStrN(r, Protocol.NameWidth));
                case Protocol.Ping:
                    await conn.SendAsync(Wire.ServerFrame(Protocol.Pong, Body(w => w.Write(r.ReadInt32()))));
                    return true;
                case Protocol.Flood:
                    await Flood(conn, r.ReadInt32(), r.ReadInt32());
                    return true;
                case Protocol.Logout:
                    return false;
            }
            if (type is not (Protocol.Move or Protocol.Chat)) throw new InvalidDataException($"unknown message type {type}");
            if (!conn.LoggedIn)
            {
                await SendError(conn, Protocol.ErrorNotLoggedIn, "log in first");
                return true;
            }
            switch (type)
            {
                case Protocol.Move:
                    {
                        float x = r.ReadSingle(), y = r.ReadSingle();
                        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new InvalidDataException("position is not a number");
                        conn.X = x;
                        conn.Y = y;
                        return true;
                    }
                case Protocol.Chat:
                    {
                        var text = Wire.ReadCounted(r, Protocol.MaxChatBytes);
                        var frame = Wire.ServerFrame(Protocol.ChatMessage, Body(w =>
                        {
                            w.Write(conn.Id);
                            Wire.TryWriteStrN(w, conn.Name!, Protocol.NameWidth);
                            Wire.WriteCounted(w, text);
                        }));
                        await Broadcast(frame, except: null);
                        return true;
                    }
            }
            return true;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"message {type} is too short");
        }
    }

    private async Task<bool> Login(ClientConnection conn, string name)
    {
        name = name.Trim();
        if (conn.LoggedIn)
        {
            await SendError(conn, Protocol.ErrorAlreadyLoggedIn, "already logged in");
            return true;
        }
        // Bytes that are not UTF-8 decode to longer replacement characters; such a name would not
        // fit the fixed name field of the frames that carry it.
        if (name.Length == 0 || name.Any(char.IsControl) || Encoding.UTF8.GetByteCount(name) > Protocol.NameWidth)
        {
            await SendError(conn, Protocol.ErrorBadName, "a name needs visible characters");
            return true;
        }
        conn.Name = name;
        Say($"{name} ({conn.Id}) joined");
        await conn.SendAsync(Wire.ServerFrame(Protocol.Welcome, Body(w =>
        {
            w.Write(conn.Id);
            w.Write((int)_tick.TotalMilliseconds);
            Wire.TryWriteStrN(w, "Welcome, " + Truncate(name, 20), Protocol.ErrorWidth);
        })));
        var others = _clients.Values.Where(c => c.LoggedIn && c.Id != conn.Id).OrderBy(c => c.Id).ToList();
        await conn.SendAsync(Wire.ServerFrame(Protocol.PlayerList, Body(w =>
        {
            w.Write(others.Count);
            foreach (var o in others) WritePlayer(w, o);
        })));
        await Broadcast(Wire.ServerFrame(Protocol.PlayerJoined, Body(w => WritePlayer(w, conn))), except: conn.Id);
        return true;
    }

    private static string Truncate(string s, int chars) => s.Length <= chars ? s : s[..chars];

    private static void WritePlayer(BinaryWriter w, ClientConnection c)
    {
        w.Write(c.Id);
        Wire.TryWriteStrN(w, c.Name ?? "", Protocol.NameWidth);
        w.Write(c.X);
        w.Write(c.Y);
    }

    private async Task Flood(ClientConnection conn, int count, int size)
    {
        if (count < 0 || count > 1_000_000 || size < 0 || size > 4096) throw new InvalidDataException("flood out of range");
        // The frames are written straight into one chunk, sent each time it holds 64 KiB and then
        // reused: a flood allocates next to nothing, so what is collected while it runs is the
        // client's own.
        const int ChunkBytes = 64 * 1024;
        int frameBytes = 8 + size;
        var chunk = new byte[ChunkBytes + frameBytes];
        int used = 0;
        for (int i = 0; i < count && !conn.Closed; i++)
        {
            var frame = chunk.AsSpan(used, frameBytes);
            BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + size);
            BinaryPrimitives.WriteUInt16LittleEndian(frame[4..], Protocol.FloodData);
            BinaryPrimitives.WriteUInt16LittleEndian(frame[6..], 0);
            frame[8..].Clear();
            if (size >= 4) BinaryPrimitives.WriteInt32LittleEndian(frame[8..], i);
            used += frameBytes;
            if (used >= ChunkBytes || i == count - 1)
            {
                await conn.SendAsync(chunk.AsMemory(0, used));
                used = 0;
            }
        }
    }

    private Task SendError(ClientConnection conn, int code, string text) =>
        conn.SendAsync(Wire.ServerFrame(Protocol.Error, Body(w =>
        {
            w.Write(code);
            Wire.TryWriteStrN(w, text, Protocol.ErrorWidth);
        })));

    private async Task Broadcast(byte[] frame, int? except)
    {
        foreach (var c in _clients.Values)
        {
            if (c.LoggedIn && c.Id != except) await c.SendAsync(frame);
        }
    }

    private async Task TickLoop()
    {
        using var timer = new PeriodicTimer(_tick);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                var players = _clients.Values.Where(c => c.LoggedIn).OrderBy(c => c.Id).ToList();
                if (players.Count == 0) continue;
                int tick = Interlocked.Increment(ref _tickNumber);
                var frame = Wire.ServerFrame(Protocol.Update, Body(w =>
                {
                    w.Write(tick);
                    w.Write(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    w.Write(players.Count);
                    foreach (var p in players)
                    {
                        w.Write(p.Id);
                        w.Write(p.X);
                        w.Write(p.Y);
                    }
                }));
                await Broadcast(frame, except: null);
            }
        }
        catch (OperationCanceledException) { }
    }

    private static byte[] Body(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener?.Stop();
        foreach (var c in _clients.Values) c.Close();
        try
        {
            if (_acceptLoop is not null) await _acceptLoop;
            if (_tickLoop is not null) await _tickLoop;
        }
        catch (OperationCanceledException) { }
    }
}
