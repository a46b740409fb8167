using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Game;

/// <summary>
/// One game-server connection. Reads run on socket completion threads: they cut the byte
/// stream into frames (int32 little-endian length, then that many bytes) and queue them under
/// the queue lock; the manager delivers them on the main thread. Closing is safe from any
/// thread and reports the disconnect once.
/// </summary>
public sealed class SocketClient
{
    public const int MAX_READ = 8192;

    /// <summary>Longest incoming frame accepted (bytes after the length); longer closes the connection.</summary>
    public static int MaxFrameLength { get; set; } = 16 * 1024 * 1024;

    /// <summary>Most bytes waiting to be written; a send past it closes the connection.</summary>
    public static long MaxQueuedSendBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>
    /// Most bytes of received messages waiting for the main loop; a peer that sends faster than the
    /// game handles for longer than that closes the connection instead of growing memory.
    /// </summary>
    public static long MaxQueuedReceiveBytes { get; set; } = 64 * 1024 * 1024;

    private static int lastNetId;

    private NetworkManager? m_NetMgr;
    private Socket? client;
    private readonly uint net_id;
    private readonly Queue<QueuedFrame> mRecvDatas = new();

    /// <summary>The queue's length, written under the queue lock and read without it.</summary>
    private int queuedCount;

    /// <summary>Bytes of the queued messages; guarded by the queue lock.</summary>
    private long queuedRecvBytes;
    private NetworkStream? outStream;
    private byte[] memStream = Array.Empty<byte>();
    private int memLength;
    private readonly byte[] byteBuffer = new byte[MAX_READ];
    private readonly object streamLock = new();

    /// <summary>Start and length of the frames cut from one read, reused from read to read (reads never overlap).</summary>
    private readonly List<(int Start, int Length)> cutFrames = new();

    /// <summary>Blocks holding the frames cut, reused once their messages are closed.</summary>
    private readonly FrameBlockPool blocks = new();

    /// <summary>The block the socket thread copies cut frames into, and where its free space starts.</summary>
    private FrameBlock? filling;
    private int fillAt;

    /// <summary>Readers of the delivered messages, reused once closed (main thread).</summary>
    private readonly MessageReaderPool readers = new();

    /// <summary>Frames waiting to be written, the one being written first; guarded by itself.</summary>
    private readonly Queue<byte[]> sendQueue = new();
    private long queuedSendBytes;

    public SocketClient()
    {
        // Ids come from a counter, so they stay unique among live connections (0 is never used).
        uint id;
        do { id = (uint)Interlocked.Increment(ref lastNetId); } while (id == 0);
        net_id = id;
    }

    public uint netId => net_id;

    public uint connectHandle => net_id;

    public bool connected
    {
        get
        {
            var c = client;
            return c is not null && c.Connected;
        }
    }

    /// <summary>True once the connection was closed; a closed connection delivers nothing more.</summary>
    internal bool IsClosed => client is null && m_NetMgr is null;

    internal int QueuedCount
    {
        // Read each frame without the lock, so a main loop looking at an empty queue never
        // holds up the socket thread queueing into it.
        get => Volatile.Read(ref queuedCount);
    }

    /// <summary>Moves up to <paramref name="max"/> queued messages into <paramref name="into"/> under one lock.</summary>
    internal void DequeueBatch(int max, List<QueuedFrame> into)
    {
        lock (mRecvDatas)
        {
            while (max-- > 0 && mRecvDatas.Count > 0)
            {
                var m = mRecvDatas.Dequeue();
                queuedRecvBytes -= m.Length;
                into.Add(m);
            }
            Volatile.Write(ref queuedCount, mRecvDatas.Count);
        }
    }

    /// <summary>Puts messages taken but not delivered back at the head of the queue, in order.</summary>
    internal void Requeue(List<QueuedFrame> messages, int from)
    {
        if (from >= messages.Count) return;
        lock (mRecvDatas)
        {
            if (client is null)
            {
                // Closed meanwhile: nothing more is delivered.
                Drop(messages, from);
                return;
            }
            var rest = mRecvDatas.ToArray();
            mRecvDatas.Clear();
            for (int i = from; i < messages.Count; i++)
            {
                mRecvDatas.Enqueue(messages[i]);
                queuedRecvBytes += messages[i].Length;
            }
            foreach (var m in rest) mRecvDatas.Enqueue(m);
            Volatile.Write(ref queuedCount, mRecvDatas.Count);
        }
    }

    /// <summary>A reader of a dequeued message (main thread); closing it gives its bytes back.</summary>
    internal MessageReader Open(in QueuedFrame frame) => readers.Rent(frame);

    /// <summary>Lets go of messages taken or queued that will never be delivered.</summary>
    internal static void Drop(List<QueuedFrame> messages, int from)
    {
        for (int i = from; i < messages.Count; i++) messages[i].Block.Release();
    }

    public void OnRegister(NetworkManager netMgr)
    {
        m_NetMgr = netMgr;
        memStream = new byte[MAX_READ];
        memLength = 0;
    }

    /// <summary>Resolves the host (blocking), then starts the connect; returns the net id.</summary>
    public uint ConnectServer(string host, int port, int timeout)
    {
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            Socket socket;
            Task connect;
            if (addresses.Length > 0)
            {
                socket = new Socket(addresses[0].AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                Configure(socket, timeout);
                client = socket;
                connect = socket.ConnectAsync(addresses[0], port);
            }
            else
            {
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                Configure(socket, timeout);
                client = socket;
                connect = socket.ConnectAsync(host, port);
            }
            connect.ContinueWith(OnConnect, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            m_NetMgr?.OnConnected(false, net_id, net_id);
            Disconnected();
        }
        return net_id;
    }

    private static void Configure(Socket socket, int timeout)
    {
        socket.SendTimeout = timeout;
        socket.ReceiveTimeout = timeout;
        socket.NoDelay = true;
    }

    private void OnConnect(Task connect)
    {
        try
        {
            if (!connect.IsCompletedSuccessfully) throw connect.Exception?.InnerException ?? new SocketException((int)SocketError.NotConnected);
            var socket = client ?? throw new ObjectDisposedException(nameof(SocketClient));
            outStream = new NetworkStream(socket, ownsSocket: false);
            // The connect result is queued before the first read: a read that completes at once
            // (a peer that wrote and closed already) may end the connection inside StartRead,
            // and a closed connection has forgotten its manager.
            m_NetMgr?.OnConnected(socket.Connected, net_id, net_id);
            StartRead();
        }
        catch (Exception e)
        {
            Log.Error("OnConnect--->>>" + e.Message);
            m_NetMgr?.OnConnected(false, net_id, net_id);
            Disconnected();
        }
    }

    private void StartRead()
    {
        var stream = outStream;
        if (stream is null) return;
        _ = ReadLoop(stream);
    }

    /// <summary>
    /// Reads up to 8192 bytes at a time and cuts them, one read after the other. A read whose
    /// bytes are already there completes at once and is cut on the same thread, so a burst costs
    /// no thread hop per read.
    /// </summary>
    private async Task ReadLoop(NetworkStream stream)
    {
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(byteBuffer.AsMemory(0, MAX_READ)).ConfigureAwait(false);
                if (client is null || outStream is null) return; // closed meanwhile
                lock (streamLock)
                {
                    if (n <= 0)
                    {
                        Disconnected();
                        return;
                    }
                    OnReceive(byteBuffer, n);
                    Array.Clear(byteBuffer, 0, n);
                }
            }
        }
        catch (Exception)
        {
            if (client is null || outStream is null) return;
            Disconnected();
        }
    }

    /// <summary>
    /// Appends received bytes and queues every whole frame; throws on a negative or overlong
    /// length. A frame too short to carry a command is logged and skipped.
    /// </summary>
    internal void OnReceive(byte[] bytes, int length)
    {
        if (memLength + length > memStream.Length)
            Array.Resize(ref memStream, Math.Max(memStream.Length * 2, memLength + length));
        Buffer.BlockCopy(bytes, 0, memStream, memLength, length);
        memLength += length;

        int pos = 0;
        var cut = cutFrames;
        int skipped = 0, firstSkipped = 0;
        try
        {
            while (memLength - pos >= 4)
            {
                int frameLength = BinaryPrimitives.ReadInt32LittleEndian(memStream.AsSpan(pos));
                if (frameLength < 0 || frameLength > MaxFrameLength)
                    throw new InvalidDataException($"frame length {frameLength} is out of bounds");
                if (memLength - pos - 4 < frameLength) break;
                if (frameLength < 4)
                {
                    if (skipped++ == 0) firstSkipped = frameLength;
                }
                else
                    cut.Add((pos + 4, frameLength));
                pos += 4 + frameLength;
            }
        }
        finally
        {
            // Whole frames before a bad length are still queued, in arrival order.
            if (cut.Count > 0) OnReceivedMessages(cut);
            cut.Clear();
            // One line per read, so a peer sending empty frames can't flood the log.
            if (skipped > 0)
                Log.Error($"SocketClient {net_id}: skipped {skipped} frame(s) too short to carry a command (the first of {firstSkipped} bytes)");
        }
        if (pos > 0)
        {
            Buffer.BlockCopy(memStream, pos, memStream, 0, memLength - pos);
            memLength -= pos;
        }
    }

    public int RemainingBytes() => memLength;

    /// <summary>Copies the frames cut from one read into the filling block in one piece and queues a message for each.</summary>
    private void OnReceivedMessages(List<(int Start, int Length)> frames)
    {
        int first = frames[0].Start, size = frames[^1].Start + frames[^1].Length - first;
        var block = filling;
        if (block is null || fillAt + size > block.Data.Length)
        {
            block?.Release();
            block = filling = blocks.Rent(size);
            block.Hold(1);
            fillAt = 0;
        }
        Buffer.BlockCopy(memStream, first, block.Data, fillAt, size);
        int at = fillAt - first;
        fillAt += size;
        block.Hold(frames.Count);
        long held;
        lock (mRecvDatas)
        {
            if (client is null)
            {
                // Closed while cutting: these are never delivered.
                for (int i = 0; i < frames.Count; i++) block.Release();
                return;
            }
            foreach (var (start, length) in frames)
            {
                mRecvDatas.Enqueue(new QueuedFrame(block, at + start, length));
                queuedRecvBytes += length;
            }
            Volatile.Write(ref queuedCount, mRecvDatas.Count);
            held = queuedRecvBytes;
        }
        if (held > MaxQueuedReceiveBytes)
        {
            Log.Error($"SocketClient {net_id}: the incoming queue passed its bound of {MaxQueuedReceiveBytes} bytes (messages arrive faster than they are handled); closing the connection");
            Disconnected();
        }
    }

    /// <summary>
    /// Frames the message and queues it for writing; frames go out whole and in call order, one
    /// write at a time. A frame that would take the queue past <see cref="MaxQueuedSendBytes"/>
    /// (a peer that stopped reading) closes the connection and is refused.
    /// </summary>
    public bool WriteMessage(short msgId, byte[] data, int dataLength)
    {
        try
        {
            if (dataLength < 0 || dataLength > data.Length) throw new ArgumentOutOfRangeException(nameof(dataLength), $"dataLength {dataLength} is outside the {data.Length}-byte data");
            var frame = new byte[6 + dataLength];
            BinaryPrimitives.WriteInt32LittleEndian(frame, dataLength + 2);
            BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), msgId);
            Buffer.BlockCopy(data, 0, frame, 6, dataLength);
            var stream = outStream;
            if (client is null || !client.Connected || stream is null)
            {
                Log.Error("client.connected----->>false");
                return false;
            }
            bool start;
            lock (sendQueue)
            {
                if (queuedSendBytes + frame.Length > MaxQueuedSendBytes)
                {
                    start = false;
                    frame = null;
                }
                else
                {
                    sendQueue.Enqueue(frame);
                    queuedSendBytes += frame.Length;
                    start = sendQueue.Count == 1;
                }
            }
            if (frame is null)
            {
                Log.Error($"WriteMessage--->>>the outgoing queue of {net_id} would pass its bound of {MaxQueuedSendBytes} bytes (the peer reads nothing); closing the connection");
                Disconnected();
                return false;
            }
            if (start) StartWrite(stream, frame);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("WriteMessage--->>>" + e.Message);
            Disconnected();
            return false;
        }
    }

    private void StartWrite(NetworkStream stream, byte[] frame)
    {
        Task write;
        try
        {
            write = stream.WriteAsync(frame, 0, frame.Length);
        }
        catch (Exception e)
        {
            write = Task.FromException(e);
        }
        write.ContinueWith(t => OnWrite(t, stream), TaskScheduler.Default);
    }

    private void OnWrite(Task write, NetworkStream stream)
    {
        if (!write.IsCompletedSuccessfully)
        {
            // A write cut short by our own close is part of that close, which reported the queue.
            if (outStream != stream) return;
            Log.Error("OnWrite--->>>" + (write.Exception?.InnerException?.Message ?? "write failed"));
            Disconnected();
            return;
        }
        byte[]? next;
        lock (sendQueue)
        {
            if (sendQueue.Count == 0) return; // dropped by a close meanwhile
            queuedSendBytes -= sendQueue.Dequeue().Length;
            sendQueue.TryPeek(out next);
        }
        if (next is not null) StartWrite(stream, next);
    }

    /// <summary>Closes the connection and reports its disconnect, once whatever thread gets here first.</summary>
    public void Disconnected()
    {
        var mgr = Interlocked.Exchange(ref m_NetMgr, null);
        Close();
        mgr?.OnDisConnected(net_id);
    }

    /// <summary>
    /// Shuts the connection down (the peer sees an orderly end of stream), closes it, drops the
    /// frames still waiting to be written with one log line and the messages not yet delivered.
    /// </summary>
    public void Close()
    {
        Interlocked.Exchange(ref m_NetMgr, null);
        var stream = Interlocked.Exchange(ref outStream, null);
        var socket = Interlocked.Exchange(ref client, null);
        int dropped;
        long droppedBytes;
        lock (sendQueue)
        {
            dropped = sendQueue.Count;
            droppedBytes = queuedSendBytes;
            sendQueue.Clear();
            queuedSendBytes = 0;
        }
        if (socket is not null && socket.Connected)
        {
            try { socket.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        }
        try { stream?.Dispose(); } catch (Exception) { }
        try { socket?.Close(); } catch (Exception) { }
        if (dropped > 0) Log.Error($"SocketClient {net_id}: closed with {dropped} queued writes dropped ({droppedBytes} bytes)");
        lock (mRecvDatas)
        {
            foreach (var m in mRecvDatas) m.Block.Release();
            mRecvDatas.Clear();
            queuedRecvBytes = 0;
            Volatile.Write(ref queuedCount, 0);
        }
    }

    /// <summary>Closes and forgets the manager.</summary>
    public void Destroy() => Close();

    /// <summary>Writes the whole read buffer as one error line of hexadecimal bytes.</summary>
    public void PrintBytes() => Log.Error(Convert.ToHexString(byteBuffer));
}
