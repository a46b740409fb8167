using System.Buffers.Binary;
using System.Net.Sockets;

namespace Tavrin;

/// <summary>
/// The framework's TCP client for one connection at a time, framed by a 4-byte little-endian
/// payload length. One send is in flight with a bounded queue behind it; every socket completion
/// is handed to the main thread through <see cref="Scheduler.PostTask"/>, so callbacks and events
/// run there. Call the public operations on the main thread. Each <see cref="Connect"/> after the
/// first starts over on a fresh socket.
/// </summary>
public sealed class NetClient
{
    public delegate void ConnectDelegate(bool isCompleted);
    public delegate void SendDelegate();
    public delegate void ReceiveDelegate(byte[] message);
    public delegate void DisconnectDelegate();

    private static readonly Logger logger = LogSystem.GetLogger("NetClient");

    /// <summary>Longest payload accepted; a longer announced frame closes the connection.</summary>
    public static long MaxPayloadLength { get; set; } = 16 * 1024 * 1024;

    /// <summary>Most bytes of queued frames (the one being sent included); a send past it closes the connection.</summary>
    public static long MaxQueuedSendBytes { get; set; } = 8 * 1024 * 1024;

    private Socket socket;
    private NetReceiveBuffer receiveBuffer = new(4096);
    private readonly Queue<NetSendPacket> sendQueue = new();
    private bool sending;
    private long queuedBytes;
    private int closed;
    private bool disconnectRaised;
    private bool connectStarted;

    /// <summary>Counts the sockets used; a completion of an earlier socket finds it changed and does nothing.</summary>
    private int generation;

    public NetClient()
    {
        socket = NewSocket();
    }

    private static Socket NewSocket() => new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public event DisconnectDelegate? DisconnectEvent;
    public event ReceiveDelegate? ReceiveEvent;

    /// <summary>Starts connecting; the callback gets true or false on the main thread. Does not start receiving.</summary>
    public void Connect(string host, int port, ConnectDelegate? completeDelegate)
    {
        if (connectStarted) StartOver();
        connectStarted = true;
        int gen = generation;
        socket.ConnectAsync(host, port).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                if (completeDelegate is not null) Scheduler.PostTask(() => completeDelegate(gen == generation));
                return;
            }
            logger.LogWarning("Socket connect: " + ErrorText(t.Exception));
            if (completeDelegate is not null) Scheduler.PostTask(() => completeDelegate(false));
        }, TaskScheduler.Default);
    }

    /// <summary>Drops the used socket and everything of its connection; the next connect runs on a fresh socket.</summary>
    private void StartOver()
    {
        if (Interlocked.Exchange(ref closed, 1) == 0) socket.Close();
        generation++;
        socket = NewSocket();
        receiveBuffer = new NetReceiveBuffer(4096);
        sendQueue.Clear();
        sending = false;
        queuedBytes = 0;
        disconnectRaised = false;
        Volatile.Write(ref closed, 0);
    }

    /// <summary>Receives the next chunk; called once by the user after connecting, then by the client itself.</summary>
    public void StartReceive()
    {
        int gen = generation;
        var buffer = receiveBuffer;
        int position = buffer.Reserve(2048);
        Task<int> receive;
        try
        {
            receive = socket.ReceiveAsync(buffer.Bytes.AsMemory(position, 2048), SocketFlags.None).AsTask();
        }
        catch (Exception e)
        {
            RaiseDisconnect();
            logger.LogWarning("Socket receive: " + e.Message);
            return;
        }
        receive.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Scheduler.PostTask(() => RaiseDisconnect(gen));
                if (!IsClosedBy(gen)) logger.LogWarning("Socket receive: " + ErrorText(t.Exception));
                return;
            }
            int n = t.Result;
            if (n == 0)
            {
                Scheduler.PostTask(() => RaiseDisconnect(gen));
                return;
            }
            Scheduler.PostTask(() =>
            {
                if (gen == generation && Process(n, gen)) StartReceive();
            });
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Frames and queues the data; the callback runs on the main thread once the whole frame is
    /// sent. False, with a log line, when the client was closed, or when the frame would take the
    /// queue past <see cref="MaxQueuedSendBytes"/> (a peer that stopped reading): that closes the
    /// connection with its disconnect event.
    /// </summary>
    public bool SendMsg(byte[] data, SendDelegate? sendDelegate)
    {
        if (Volatile.Read(ref closed) != 0)
        {
            logger.LogWarning("Socket send: the client is closed; the message is dropped");
            return false;
        }
        long frameLength = 4L + data.Length;
        if (queuedBytes + frameLength > MaxQueuedSendBytes)
        {
            logger.LogWarning($"Socket send: the outgoing queue would pass its bound of {MaxQueuedSendBytes} bytes (the peer reads nothing); closing the connection");
            Close();
            return false;
        }
        var packet = new NetSendPacket { Callback = sendDelegate };
        packet.Pack(data);
        sendQueue.Enqueue(packet);
        queuedBytes += packet.StreamLength;
        if (!sending) SendNext();
        return true;
    }

    /// <summary>
    /// When connected: shuts the connection down, closes the socket and raises
    /// <see cref="DisconnectEvent"/> (unless this connection reported its end already). Does
    /// nothing otherwise.
    /// </summary>
    public void Disconnect()
    {
        if (!socket.Connected || Volatile.Read(ref closed) != 0) return;
        Close();
    }

    /// <summary>Ends the connection whatever its state: orderly shutdown when connected, close, drop the queue, one disconnect event.</summary>
    private void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            logger.LogWarning("Socket disconnect: " + e.Message);
        }
        socket.Close();
        int dropped = sendQueue.Count + (sending ? 1 : 0);
        if (dropped > 0) logger.LogWarning($"Socket disconnect: {dropped} queued packets dropped ({queuedBytes} bytes)");
        sendQueue.Clear();
        queuedBytes = 0;
        sending = false;
        RaiseDisconnect();
    }

    /// <summary>True when the connection of generation <paramref name="gen"/> was ended by this client (its failures are expected then).</summary>
    private bool IsClosedBy(int gen) => gen != Volatile.Read(ref generation) || Volatile.Read(ref closed) != 0;

    private void RaiseDisconnect(int gen)
    {
        if (gen == generation) RaiseDisconnect();
    }

    /// <summary>
    /// Raises <see cref="DisconnectEvent"/> once per connection (main thread): a connection ends
    /// once, though a peer close, failing operations and <see cref="Disconnect"/> may all report it.
    /// </summary>
    private void RaiseDisconnect()
    {
        if (disconnectRaised) return;
        disconnectRaised = true;
        var handlers = DisconnectEvent;
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { logger.LogError(e.ToString()); }
        }
    }

    private void SendNext()
    {
        if (sendQueue.Count == 0)
        {
            sending = false;
            return;
        }
        var packet = sendQueue.Dequeue();
        sending = true;
        try
        {
            StartSend(packet, generation);
        }
        catch (Exception e)
        {
            RaiseDisconnect();
            logger.LogWarning("Socket send error: " + e.Message);
            queuedBytes -= packet.StreamLength;
            sending = false;
        }
    }

    private void StartSend(NetSendPacket packet, int gen)
    {
        socket.SendAsync(packet.StreamBytes.AsMemory(packet.Sent, packet.StreamLength - packet.Sent), SocketFlags.None)
            .AsTask()
            .ContinueWith(t => OnSent(packet, gen, t), TaskScheduler.Default);
    }

    private void OnSent(NetSendPacket packet, int gen, Task<int> t)
    {
        try
        {
            if (!t.IsCompletedSuccessfully) throw t.Exception?.InnerException ?? new SocketException((int)SocketError.OperationAborted);
            packet.Sent += t.Result;
            if (packet.Sent >= packet.StreamLength)
            {
                Scheduler.PostTask(() =>
                {
                    if (gen != generation || Volatile.Read(ref closed) != 0) return;
                    queuedBytes -= packet.StreamLength;
                    try { packet.Callback?.Invoke(); }
                    finally { SendNext(); }
                });
                return;
            }
            StartSend(packet, gen);
        }
        catch (Exception e)
        {
            Scheduler.PostTask(() => RaiseDisconnect(gen));
            // A send cut short by our own close is part of that close, which reported the queue.
            if (!IsClosedBy(gen)) logger.LogWarning("Socket send: " + e.Message);
        }
    }

    /// <summary>
    /// Takes n received bytes and delivers every whole frame; false when the connection was closed
    /// (for a bad length, or by a handler). A handler that disconnects or connects again ends the
    /// delivery of this connection's frames: what was left of them belongs to a connection that is over.
    /// </summary>
    private bool Process(int n, int gen)
    {
        var buffer = receiveBuffer;
        buffer.WritePosition += n;
        if (buffer.WritePosition > buffer.Bytes.Length)
        {
            buffer.WritePosition = buffer.Bytes.Length;
            logger.LogError("NetClient receive buffer submit out of range.");
        }
        while (buffer.UnreadCount > 3)
        {
            long length = BinaryPrimitives.ReadUInt32LittleEndian(buffer.Bytes.AsSpan(buffer.ReadPosition, 4));
            if (length > MaxPayloadLength)
            {
                logger.LogError($"NetClient frame of {length} bytes is longer than the limit of {MaxPayloadLength}; closing the connection.");
                Close();
                return false;
            }
            if (buffer.UnreadCount < length + 4) break;
            var payload = new byte[length];
            Buffer.BlockCopy(buffer.Bytes, buffer.ReadPosition + 4, payload, 0, (int)length);
            buffer.ReadPosition += (int)length + 4;
            if (buffer.ReadPosition == buffer.WritePosition) buffer.ReadPosition = buffer.WritePosition = 0;
            var handlers = ReceiveEvent;
            if (handlers is null) continue;
            // Each subscriber hears every frame, whatever another one throws.
            foreach (var h in Delegate.EnumerateInvocationList(handlers))
            {
                try { h(payload); }
                catch (Exception e) { logger.LogError(e.ToString()); }
            }
            if (gen != generation || Volatile.Read(ref closed) != 0)
                return false;
        }
        return Volatile.Read(ref closed) == 0;
    }

    private static string ErrorText(AggregateException? e) => e?.InnerException?.Message ?? e?.Message ?? "unknown error";
}
