/*
 * Speaks the sample server's framing over a plain TCP socket, so tests can send any bytes, well
 * formed or not. Connect makes a usable client, because the stream is only set there. Expect calls
 * Read until the wanted command comes, and Read uses Fill to collect whole headers and bodies.
 * Reads share one stream and must not overlap.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using SampleServer;

namespace Tools.Tests;

/// <summary>A bare socket client of the sample server: writes client frames, reads server frames.</summary>
public sealed class RawClient : IDisposable
{
    private readonly TcpClient _tcp = new();
    private NetworkStream _stream = null!;

    public static async Task<RawClient> Connect(int port)
    {
        var c = new RawClient();
        await c._tcp.ConnectAsync("127.0.0.1", port);
        c._stream = c._tcp.GetStream();
        return c;
    }

    public Task Send(short type, Action<BinaryWriter>? body = null) => SendRaw(Wire.ClientFrame(type, Body(body)));

    public async Task SendRaw(byte[] bytes) => await _stream.WriteAsync(bytes);

    public static byte[] Body(Action<BinaryWriter>? write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write?.Invoke(w);
        return ms.ToArray();
    }

    /// <summary>The next frame's command and body reader; null when the server closed the connection.</summary>
    public async Task<(ushort Command, BinaryReader Body)?> Read(int timeoutMs = 5000)
    {
        using var cts = new CancellationTokenSource(timeoutMs);
        var header = new byte[8];
        if (!await Fill(header, cts.Token)) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        ushort command = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        // The length counts the 4 header bytes after itself, of which the first two are the
        // command, so a length of 14 leaves a body of 10 bytes.
        var body = new byte[length - 4];
        if (!await Fill(body, cts.Token)) return null;
        return (command, new BinaryReader(new MemoryStream(body), Encoding.UTF8));
    }

    /// <summary>Reads frames until one with the command arrives.</summary>
    public async Task<BinaryReader> Expect(ushort command, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            // Each read gets only the time left, at least 1 ms, so skipped frames do not extend
            // the deadline. Time running out inside the read surfaces as a cancellation exception.
            // Frames with other commands are dropped and cannot be read later.
            var f = await Read((int)Math.Max(1, (deadline - DateTime.UtcNow).TotalMilliseconds));
            if (f is null) throw new IOException($"closed while waiting for {command}");
            if (f.Value.Command == command) return f.Value.Body;
        }
        throw new TimeoutException($"no frame {command}");
    }

    /// <summary>
    /// One read may return only part of a frame, so this loops until the buffer is full. False
    /// means the connection ended or failed first, even midway; cancellation is thrown to the
    /// caller instead.
    /// </summary>
    private async Task<bool> Fill(byte[] buffer, CancellationToken ct)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n;
            try { n = await _stream.ReadAsync(buffer.AsMemory(read), ct); }
            catch (IOException) { return false; }
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    public void Dispose() => _tcp.Dispose();
}
