using System.Buffers.Binary;
using System.Net.Sockets;

namespace Tavrin;

/// <summary>
/// The framework's TCP client for one connection, framed by a 4-byte little-endian payload
/// length. One send is in flight with a queue behind it; every socket completion is handed to
/// the main thread through <see cref="Scheduler.PostTask"/>, so callbacks and events run there.
/// Call the public operations on the main thread.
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

    private readonly Socket socket;
    private readonly NetReceiveBuffer receiveBuffer = new(4096);
    private readonly Queue<NetSendPacket> sendQueue = new();
    private bool sending;
    private int closed;
    private bool disconnectRaised;

    public NetClient()
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    }

    public event DisconnectDelegate? DisconnectEvent;
    public event ReceiveDelegate? ReceiveEvent;

    /// <summary>Starts connecting; the callback gets true or false on the main thread. Does not start receiving.</summary>
    public void Connect(string host, int port, ConnectDelegate? completeDelegate)
    {
        socket.ConnectAsync(host, port).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                if (completeDelegate is not null) Scheduler.PostTask(() => completeDelegate(true));
                return;
            }
            logger.LogWarning("Socket connect: " + ErrorText(t.Exception));
            if (completeDelegate is not null) Scheduler.PostTask(() => completeDelegate(false));
        }, TaskScheduler.Default);
    }

    /// <summary>Receives the next chunk; called once by the user after connecting, then by the client itself.</summary>
    public void StartReceive()
    {
        int position = receiveBuffer.Reserve(2048);
        Task<int> receive;
        try
        {
            receive = socket.ReceiveAsync(receiveBuffer.Bytes.AsMemory(position, 2048), SocketFlags.None).AsTask();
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
                Scheduler.PostTask(RaiseDisconnect);
                logger.LogWarning("Socket receive: " + ErrorText(t.Exception));
                return;
            }
            int n = t.Result;
            if (n == 0)
            {
                Scheduler.PostTask(RaiseDisconnect);
                return;
            }
            Scheduler.PostTask(() =>
            {
                if (Process(n)) StartReceive();
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Frames and queues the data; the callback runs on the main thread once the whole frame is sent.</summary>
    public void SendMsg(byte[] data, SendDelegate? sendDelegate)
    {
        var packet = new NetSendPacket { Callback = sendDelegate };
        packet.Pack(data);
        sendQueue.Enqueue(packet);
        if (!sending) SendNext();
    }

    /// <summary>
    /// Closes the socket (once, whatever the state); when it was connected the connection is shut
    /// down first and <see cref="DisconnectEvent"/> is raised, unless it was raised already.
    /// </summary>
    public void Disconnect()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        bool wasConnected = socket.Connected;
        try
        {
            if (wasConnected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            logger.LogWarning("Socket disconnect: " + e.Message);
        }
        socket.Close();
        if (wasConnected) RaiseDisconnect();
    }

    /// <summary>
    /// Raises <see cref="DisconnectEvent"/> once for the client's life (main thread): a connection
    /// ends once, though a peer close, failing operations and <see cref="Disconnect"/> may all report it.
    /// </summary>
    private void RaiseDisconnect()
    {
        if (disconnectRaised) return;
        disconnectRaised = true;
        DisconnectEvent?.Invoke();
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
            StartSend(packet);
        }
        catch (Exception e)
        {
            RaiseDisconnect();
            logger.LogWarning("Socket send error: " + e.Message);
            sending = false;
        }
    }

    private void StartSend(NetSendPacket packet)
    {
        socket.SendAsync(packet.StreamBytes.AsMemory(packet.Sent, packet.StreamLength - packet.Sent), SocketFlags.None)
            .AsTask()
            .ContinueWith(t => OnSent(packet, t), TaskScheduler.Default);
    }

    private void OnSent(NetSendPacket packet, Task<int> t)
    {
        try
        {
            if (!t.IsCompletedSuccessfully) throw t.Exception?.InnerException ?? new SocketException((int)SocketError.OperationAborted);
            packet.Sent += t.Result;
            if (packet.Sent >= packet.StreamLength)
            {
                Scheduler.PostTask(() =>
                {
                    try { packet.Callback?.Invoke(); }
                    finally { SendNext(); }
                });
                return;
            }
            StartSend(packet);
        }
        catch (Exception e)
        {
            Scheduler.PostTask(RaiseDisconnect);
            logger.LogWarning("Socket send: " + e.Message);
        }
    }

    /// <summary>Takes n received bytes and delivers every whole frame; false when the connection was closed for a bad length.</summary>
    private bool Process(int n)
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
                Disconnect();
                return false;
            }
            if (buffer.UnreadCount < length + 4) break;
            var payload = new byte[length];
            Buffer.BlockCopy(buffer.Bytes, buffer.ReadPosition + 4, payload, 0, (int)length);
            buffer.ReadPosition += (int)length + 4;
            if (buffer.ReadPosition == buffer.WritePosition) buffer.ReadPosition = buffer.WritePosition = 0;
            var handlers = ReceiveEvent;
            if (handlers is null) continue;
            try { handlers(payload); }
            catch (Exception e) { logger.LogError(e.ToString()); }
        }
        return Volatile.Read(ref closed) == 0;
    }

    private static string ErrorText(AggregateException? e) => e?.InnerException?.Message ?? e?.Message ?? "unknown error";
}
