using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Owns every game-server connection, keyed by net id. Once per frame it hands each
/// connection's queued messages to the Lua receive handler under the authored per-frame budget,
/// then the queued connection events to the connect and disconnect handlers.
/// </summary>
[LuaClass]
public sealed partial class NetworkManager : MonoSingleton<NetworkManager>
{
    public NetworkManagerDic m_recvCfgList = new();
    public List<int> keys = new();

    private LuaFunction? m_ConnectFunc;
    private LuaFunction? m_DisConnectFunc;
    private LuaFunction? m_RecvFunc;
    private Dictionary<uint, SocketClient>? m_Sockets = new();
    private List<SocketClient>? m_SocketList = new();
    private List<ConnectEvent>? m_ConnectEvent = new();
    private readonly object eventLock = new();
    private readonly List<FrameRun> deliveryBatch = new();

    /// <summary>The reader of the delivered messages of every connection (main thread).</summary>
    private readonly DeliveredMessages readers = new();

    protected override void Awake()
    {
        base.Awake();
        keys = new List<int>(m_recvCfgList.Keys);
    }

    /// <summary>Opens a connection; returns its net id at once. The outcome reaches the connect handler later.</summary>
    public uint connectAsyn(string ip, int port, int timeout)
    {
        var socket = new SocketClient();
        socket.OnRegister(this);
        m_Sockets?.Add(socket.netId, socket);
        m_SocketList?.Add(socket);
        return socket.ConnectServer(ip, port, timeout);
    }

    public bool send(uint netId, ushort msgType, byte[] data, int dataLength)
    {
        if (m_Sockets is null || !m_Sockets.TryGetValue(netId, out var socket)) return false;
        return socket.WriteMessage(unchecked((short)msgType), data, dataLength);
    }

    public void disconnect(uint net_id)
    {
        if (m_Sockets is not null && m_Sockets.TryGetValue(net_id, out var socket)) socket.Disconnected();
    }

    public void setConnectHandler(LuaFunction? func) => m_ConnectFunc = func;
    public void setDisconnectHandler(LuaFunction? func) => m_DisConnectFunc = func;
    public void setRecvHandler(LuaFunction? func) => m_RecvFunc = func;

    /// <summary>Queues a connect result; any thread.</summary>
    public void OnConnected(bool isSuc, uint handle, uint net_id)
    {
        lock (eventLock) m_ConnectEvent?.Add(new ConnectEvent { eve = ConnectEvent.Event.Connect, suc = isSuc, conHandle = handle, netId = net_id });
    }

    /// <summary>Queues a disconnect; any thread.</summary>
    public void OnDisConnected(uint net_id)
    {
        lock (eventLock) m_ConnectEvent?.Add(new ConnectEvent { eve = ConnectEvent.Event.Disconnect, netId = net_id });
    }

    /// <summary>Makes the message current on the codec, then calls the receive handler with (cmd, netid).</summary>
    public void OnRecv(uint netid, ushort cmd, MessageReader dataReader)
    {
        MsgHandler.getInstance().SetRecvMsg(cmd, dataReader);
        LuaManager.Call(m_RecvFunc, cmd, netid);
    }

    protected override void Update()
    {
        var list = m_SocketList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) Deliver(list[i]);
        readers.Flush();
        DeliverEvents();
    }

    // The delivery path (here, DeliverBatch, the queue's Take, the socket's cutter) is compiled fully
    // optimised at its first call: the burst that follows a connect would otherwise run through the
    // runtime's quick first compile and its loop patching until the methods were compiled again.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Deliver(SocketClient socket)
    {
        int n = socket.QueuedCount;
        if (n == 0) return;
        int budget = -1;
        bool limited = false;
        foreach (var k in keys)
        {
            if (n < k)
            {
                limited = true;
                m_recvCfgList.TryGetValue(k, out budget);
                break;
            }
        }
        bool unlimited = !limited || budget == -1;
        if (!unlimited && budget <= 0) return;
        var batch = deliveryBatch;
        while (true)
        {
            batch.Clear();
            int taken = socket.DequeueBatch(unlimited ? int.MaxValue : budget, batch);
            if (taken == 0) return;
            if (!unlimited) budget -= taken;
            bool closed;
            deliveringRun = 0;
            try
            {
                closed = DeliverBatch(socket, batch);
            }
            catch
            {
                EndRecvRun();
                // This message is consumed; the ones taken after it wait for the next frame.
                socket.Requeue(batch, deliveringRun);
                batch.Clear();
                throw;
            }
            if (closed)
            {
                batch.Clear();
                return;
            }
            if (!unlimited && budget <= 0) return;
        }
    }

    /// <summary>
    /// The run being delivered by <see cref="DeliverBatch"/>: on a Lua error the runs from here on
    /// (this one already past the message that failed) go back to the head of the queue.
    /// </summary>
    private int deliveringRun;

    /// <summary>The receive handler's run of calls while <see cref="DeliverBatch"/> delivers.</summary>
    private LuaCallRun recvRun;

    /// <summary>
    /// Delivers the messages of the taken runs in order; true when a handler closed the connection
    /// (what was left is dropped with it). Kept apart from the error handling in
    /// <see cref="Deliver"/>: outside a protected region, the native calls into Lua are made
    /// directly, which is most of the cost of a message.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool DeliverBatch(SocketClient socket, List<FrameRun> batch)
    {
        var readers = this.readers;
        uint netId = socket.netId;
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch);
        for (int r = 0; r < runs.Length; r++)
        {
            deliveringRun = r;
            // Taken in place, so the list always holds what is left when a handler fails.
            ref var run = ref runs[r];
            while (run.Count > 0)
            {
                // A handler may have closed this connection; what it had queued is dropped with it.
                if (socket.IsClosed)
                {
                    EndRecvRun();
                    SocketClient.Drop(batch, r);
                    return true;
                }
                run.Take(out int start, out int length);
                var message = readers.Show(run.Block, start, length);
                // The frame cutter queues only frames long enough for the two words.
                ushort cmd = message.ReadUInt16();
                message.ReadUInt16();
                // As OnRecv, with the one reader that every delivered message shares, and the
                // handler kept on the Lua stack from one message to the next while it stays the same.
                MsgHandler.getInstance().SetDeliveredMsg(message);
                var func = m_RecvFunc;
                if (LuaRef.IsPresent(func) && LuaManager.callAble(func.State))
                {
                    if (!ReferenceEquals(func, recvRun.Function))
                    {
                        recvRun.End();
                        recvRun = func.BeginRun();
                    }
                    recvRun.Call(cmd, netId);
                }
            }
        }
        EndRecvRun();
        return false;
    }

    private void EndRecvRun()
    {
        recvRun.End();
        recvRun = default;
    }

    private void DeliverEvents()
    {
        List<ConnectEvent> events;
        lock (eventLock)
        {
            if (m_ConnectEvent is null || m_ConnectEvent.Count == 0) return;
            events = m_ConnectEvent;
            m_ConnectEvent = new List<ConnectEvent>();
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            try
            {
                if (e.eve == ConnectEvent.Event.Disconnect)
                {
                    if (m_Sockets is not null && m_Sockets.Remove(e.netId, out var socket)) m_SocketList?.Remove(socket);
                    LuaManager.Call(m_DisConnectFunc, e.netId);
                }
                else
                {
                    LuaManager.Call(m_ConnectFunc, e.suc, e.conHandle, e.netId);
                }
            }
            catch
            {
                // The event being delivered is consumed; the rest wait for the next frame, ahead of newer ones.
                lock (eventLock) m_ConnectEvent?.InsertRange(0, events.Skip(i + 1));
                throw;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (m_Sockets is not null)
        {
            foreach (var s in m_Sockets.Values.ToList()) s.Disconnected();
            m_Sockets.Clear();
            m_Sockets = null;
        }
        if (m_SocketList is not null)
        {
            foreach (var s in m_SocketList) s.Close();
            m_SocketList.Clear();
            m_SocketList = null;
        }
        lock (eventLock)
        {
            m_ConnectEvent?.Clear();
            m_ConnectEvent = null;
        }
        m_ConnectFunc = m_DisConnectFunc = m_RecvFunc = null;
        readers.Flush();
        base.OnDestroy();
        Log.Info("~NetworkManager was destroy");
    }
}
