using System.Buffers.Binary;
using System.Net.Sockets;

namespace SampleServer;

/// <summary>One connected client: its socket, its player and a write lock so frames never interleave.</summary>
public sealed class ClientConnection
{
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private int _closed;

    /// <summary>How long one send may wait for the client to take the bytes.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);

    public ClientConnection(int id, TcpClient client)
    {
        Id = id;
        Client = client;
        Stream = client.GetStream();
    }

    public int Id { get; }
    public TcpClient Client { get; }
    public NetworkStream Stream { get; }
    public string? Name { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public bool LoggedIn => Name is not null;
    public bool Closed => Volatile.Read(ref _closed) != 0;

    /// <summary>Reads one client frame (type and body), or null at a clean end of stream.</summary>
    public async Task<(short Type, byte[] Body)?> ReadFrameAsync(CancellationToken ct)
    {
        var header = new byte[4];
        if (!await ReadExactlyOrEnd(header, ct)) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (length < 2 || length > Protocol.MaxClientFrame) throw new InvalidDataException($"bad frame length {length}");
        var payload = new byte[length];
        if (!await ReadExactlyOrEnd(payload, ct)) throw new EndOfStreamException("frame cut short");
        short type = BinaryPrimitives.ReadInt16LittleEndian(payload);
        return (type, payload[2..]);
    }

    private async Task<bool> ReadExactlyOrEnd(byte[] buffer, CancellationToken ct)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await Stream.ReadAsync(buffer.AsMemory(read), ct);
            if (n == 0)
            {
                if (read == 0) return false;
                throw new EndOfStreamException("connection closed inside a frame");
            }
            read += n;
        }
        return true;
    }

    /// <summary>
    /// Writes one frame (or batch of frames) whole; the bytes may be reused once it completes. A
    /// client that takes longer than <see cref="SendTimeout"/> to accept it, or to let an earlier
    /// write finish, is closed, so a client that stops reading cannot hold up the broadcasts to
    /// everyone else.
    /// </summary>
    public async Task SendAsync(ReadOnlyMemory<byte> data, CancellationToken ct = default)
    {
        if (Closed) return;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(SendTimeout);
        try
        {
            await _writeLock.WaitAsync(timeout.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            Close();
            return;
        }
        try
        {
            if (!Closed) await Stream.WriteAsync(data, timeout.Token);
        }
        catch (Exception) when (!ct.IsCancellationRequested)
        {
            Close();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try { Client.Close(); } catch (ObjectDisposedException) { }
    }
}
