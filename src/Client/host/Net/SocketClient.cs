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
    /// Most bytes of received frames waiting for the main loop (their lengths, and frames too short
    /// to deliver that lie between them, included: the storage holds them all); a peer that sends
    /// faster than the game handles for longer than that closes the connection instead of growing
    /// memory.
    /// </summary>
    public static long MaxQueuedReceiveBytes { get; set; } = 64 * 1024 * 1024;

    private static int lastNetId;

    private NetworkManager? m_NetMgr;
    private Socket? client;
    private readonly uint net_id;

    // The main thread reads this object for every message it delivers (is it closed?), so what
    // the socket thread writes for every read lives in objects of its own (the read buffer, the
    // queue, the receive state), made after the send queue, which only a send and its completion
    // touch: sharing a cache line with them would cost the main thread a miss per message.

    /// <summary>Frames waiting to be written, the one being written first; guarded by itself.</summary>
    private readonly Queue<byte[]> sendQueue = new();
    private long queuedSendBytes;
    private readonly byte[] byteBuffer = new byte[MAX_READ];

    /// <summary>Received runs of messages, oldest first; guarded by itself (the queue lock).</summary>
    private readonly FrameRunQueue mRecvDatas = new();
    private NetworkStream? outStream;
    private readonly object streamLock = new();

    /// <summary>Where the socket thread cuts frames.</summary>
    private readonly ReceiveState receive = new();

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

    /// <summary>Messages queued; read each frame without the lock.</summary>
    internal int QueuedCount => mRecvDatas.MessagesUnlocked;

    /// <summary>Moves up to <paramref name="max"/> queued messages, as runs, into <paramref name="into"/> under one lock; returns how many.</summary>
    internal int DequeueBatch(int max, List<FrameRun> into)
    {
        lock (mRecvDatas) return mRecvDatas.Take(max, into);
    }

    /// <summary>Puts the messages left in runs taken but not delivered back at the head of the queue, in order.</summary>
    internal void Requeue(List<FrameRun> runs, int from)
    {
        lock (mRecvDatas)
        {
            if (client is null)
            {
                // Closed meanwhile: nothing more is delivered.
                Drop(runs, from);
                return;
            }
            for (int i = runs.Count - 1; i >= from; i--)
            {
                if (runs[i].Count > 0) mRecvDatas.EnqueueFirst(runs[i]);
            }
        }
    }

    /// <summary>Lets go of the messages left in runs taken that will never be delivered.</summary>
    internal static void Drop(List<FrameRun> runs, int from)
    {
        for (int i = from; i < runs.Count; i++) runs[i].Block.Release(runs[i].Count);
    }

    public void OnRegister(NetworkManager netMgr)
    {
        m_NetMgr = netMgr;
        receive.memLength = 0;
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
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void OnReceive(byte[] bytes, int length)
    {
        var r = receive;
        if (r.memLength + length > r.memStream.Length)
            Array.Resize(ref r.memStream, Math.Max(r.memStream.Length * 2, r.memLength + length));
        var mem = r.memStream;
        Buffer.BlockCopy(bytes, 0, mem, r.memLength, length);
        int have = r.memLength += length;

        // The whole frames from the first one with a command to the end of the last one with a
        // command, and how many have one.
        int pos = 0, first = -1, end = 0, count = 0;
        int skipped = 0, firstSkipped = 0;
        try
        {
            while (have - pos >= 4)
            {
                int frameLength = BinaryPrimitives.ReadInt32LittleEndian(mem.AsSpan(pos));
                if (frameLength < 0 || frameLength > MaxFrameLength)
                    throw new InvalidDataException($"frame length {frameLength} is out of bounds");
                if (have - pos - 4 < frameLength) break;
                if (frameLength < 4)
                {
                    if (skipped++ == 0) firstSkipped = frameLength;
                }
                else
                {
                    if (first < 0) first = pos;
                    end = pos + 4 + frameLength;
                    count++;
                }
                pos += 4 + frameLength;
            }
        }
        finally
        {
            // Whole frames before a bad length are still queued, in arrival order.
            if (count > 0) OnReceivedMessages(r, first, end - first, count);
            // One line per read, so a peer sending empty frames can't flood the log.
            if (skipped > 0)
                Log.Error($"SocketClient {net_id}: skipped {skipped} frame(s) too short to carry a command (the first of {firstSkipped} bytes)");
        }
        if (pos > 0)
        {
            Buffer.BlockCopy(mem, pos, mem, 0, have - pos);
            r.memLength = have - pos;
        }
    }

    public int RemainingBytes() => receive.memLength;

    /// <summary>
    /// Copies the frames cut from one read (<paramref name="size"/> bytes from
    /// <paramref name="from"/>, lengths included) into the filling block in one piece and queues
    /// them as one run of <paramref name="count"/> messages.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void OnReceivedMessages(ReceiveState r, int from, int size, int count)
    {
        var block = r.filling;
        if (block is null || r.fillAt + size > block.Data.Length)
        {
            block?.Release();
            block = r.filling = r.blocks.Rent(size);
            block.Hold(1);
            r.fillAt = 0;
        }
        Buffer.BlockCopy(r.memStream, from, block.Data, r.fillAt, size);
        var run = new FrameRun(block, r.fillAt, count, size);
        r.fillAt += size;
        block.Hold(count);
        long held;
        lock (mRecvDatas)
        {
            if (client is null)
            {
                // Closed while cutting: these are never delivered.
                block.Release(count);
                return;
            }
            mRecvDatas.Enqueue(run);
            held = mRecvDatas.Bytes;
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
        lock (mRecvDatas) mRecvDatas.Drop();
    }

    /// <summary>Closes and forgets the manager.</summary>
    public void Destroy() => Close();

    /// <summary>Writes the whole read buffer as one error line of hexadecimal bytes.</summary>
    public void PrintBytes() => Log.Error(Convert.ToHexString(byteBuffer));

    /// <summary>
    /// What the socket thread keeps from read to read (reads never overlap): the bytes that do not
    /// yet form a whole frame, and the block it copies cut frames into with where its free space
    /// starts.
    /// </summary>
    private sealed class ReceiveState
    {
        public byte[] memStream = new byte[MAX_READ];
        public int memLength;
        public FrameBlock? filling;
        public int fillAt;

        /// <summary>Blocks holding the frames cut, reused once their messages are closed.</summary>
        public readonly FrameBlockPool blocks = new();
    }
}
