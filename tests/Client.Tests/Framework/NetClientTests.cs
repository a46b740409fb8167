/*
 * Tests NetClient over real loopback sockets, with the test playing the server through a
 * TcpListener. The client's callbacks are awaited by stepping the test world, so each test
 * alternates between socket work and steps. Connected sets up both ends and starts receiving;
 * received, disconnects and the log appender then record what the client reports. A short sleep
 * followed by a few steps gives an unwanted late event time to appear before the counts are
 * checked.
 */
using System.Net;
using System.Net.Sockets;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class NetClientTests : IDisposable
{
    private readonly EngineWorld world = new();
    /// <summary>
    /// Port 0 lets the system choose a free port, which the Port property reads back once the
    /// listener runs.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly RecordingAppender appender = new();
    private readonly List<byte[]> received = new();
    private int disconnects;

    public NetClientTests()
    {
        listener.Start();
        LogSystem.AddAppender(appender);
    }

    public void Dispose()
    {
        listener.Stop();
        LogSystem.ClearAppenders();
        world.Dispose();
    }

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Connects the client (a new recording one when none is given) and starts receiving.</summary>
    private (NetClient Client, Socket Peer) Connected(NetClient? client = null)
    {
        // A client passed in keeps its own handlers; only a new one is wired to the recording
        // fields.
        if (client is null)
        {
            client = new NetClient();
            client.ReceiveEvent += m => received.Add(m);
            client.DisconnectEvent += () => disconnects++;
        }
        bool? result = null;
        // The accept is started but not awaited, because the connect callback needs the world to
        // be stepped on this thread.
        var accept = listener.AcceptSocketAsync();
        client.Connect("127.0.0.1", Port, ok => result = ok);
        world.Driver.StepUntilReal(() => result is not null);
        Assert.True(result);
        client.StartReceive();
        return (client, accept.Result);
    }

    /// <summary>
    /// The wire format is a 4-byte length in the machine's byte order followed by the payload; on a
    /// little-endian machine Frame(6) is 1, 0, 0, 0, 6.
    /// </summary>
    private static byte[] Frame(params byte[] payload) => [.. BitConverter.GetBytes(payload.Length), .. payload];

    [Fact]
    public void SendsFramesInOrderAndEachCallbackRunsBeforeTheNextSendStarts()
    {
        var (client, peer) = Connected();
        var order = new List<string>();
        client.SendMsg([1, 2, 3, 4, 5], () => order.Add("first"));
        client.SendMsg([6], () => order.Add("second"));
        client.SendMsg([], () => order.Add("third"));
        world.Driver.StepUntilReal(() => order.Count == 3);
        Assert.Equal(["first", "second", "third"], order);

        // Payloads of 5, 1 and 0 bytes with a 4-byte length each make 18 bytes.
        var wire = new byte[5 + 4 + 1 + 4 + 4];
        // Receive may return fewer bytes than asked for, so reading goes on until the buffer is
        // full.
        int got = 0;
        while (got < wire.Length) got += peer.Receive(wire, got, wire.Length - got, SocketFlags.None);
        Assert.Equal(Frame(1, 2, 3, 4, 5).Concat(Frame(6)).Concat(Frame()).ToArray(), wire);
        peer.Close();
    }

    [Fact]
    public void FramesAreCutAcrossChunksAndSeveralInOneChunkArriveInOrder()
    {
        var (_, peer) = Connected();
        var one = Frame(10, 11, 12, 13);
        var two = Frame(20);
        var empty = Frame();
        // one and a half frames, then the rest together with two more
        var all = one.Concat(two).Concat(empty).ToArray();
        // The first frame is 8 bytes long, so these 6 hold its length and half of its payload, and
        // nothing may be delivered yet.
        peer.Send(all.AsSpan(0, 6));
        world.Step(3);
        Thread.Sleep(50);
        world.Step(3);
        Assert.Empty(received);
        // Two more bytes complete the first frame and nothing else.
        peer.Send(all.AsSpan(6, 2));
        world.Driver.StepUntilReal(() => received.Count >= 1);
        // The remaining 9 bytes hold two whole frames, the last with no payload; it must still be
        // reported, as an empty array.
        peer.Send(all.AsSpan(8));
        world.Driver.StepUntilReal(() => received.Count >= 3);
        Assert.Equal([new byte[] { 10, 11, 12, 13 }, [20], []], received);
        peer.Close();
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheFollowingFrames()
    {
        var (client, peer) = Connected();
        // Throws for the first frame only. The recording handler was added earlier, so both frames
        // are still recorded.
        client.ReceiveEvent += m => { if (m.Length == 1) throw new InvalidOperationException("handler broke"); };
        peer.Send(Frame(1).Concat(Frame(2, 2)).ToArray());
        world.Driver.StepUntilReal(() => received.Count == 2);
        Assert.Contains(appender.Items, l => l.Message.Contains("handler broke"));
        peer.Close();
    }

    [Fact]
    public void ASubscriberThatThrowsDoesNotKeepTheOthersFromHearingFramesOrTheDisconnect()
    {
        var client = new NetClient();
        // The throwing subscribers are added first, so the recording ones hear anything only if
        // each subscriber is called on its own.
        client.ReceiveEvent += _ => throw new InvalidOperationException("first subscriber broke");
        client.DisconnectEvent += () => throw new InvalidOperationException("first subscriber broke");
        client.ReceiveEvent += m => received.Add(m);
        client.DisconnectEvent += () => disconnects++;
        var (_, peer) = Connected(client);
        peer.Send(Frame(1).Concat(Frame(2, 2)).ToArray());
        world.Driver.StepUntilReal(() => received.Count == 2);
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        world.Driver.StepUntilReal(() => disconnects > 0);
        Assert.Equal(1, disconnects);
        // Two frames and one disconnect each hit a throwing subscriber, and each failure is
        // logged.
        Assert.Equal(3, appender.Items.Count(l => l.Message.Contains("first subscriber broke")));
    }

    [Fact]
    public void ThePeerClosingRaisesTheDisconnectEventOnce()
    {
        var (_, peer) = Connected();
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        world.Driver.StepUntilReal(() => disconnects > 0);
        Thread.Sleep(50);
        world.Step(5);
        Assert.Equal(1, disconnects);
    }

    [Fact]
    public void DisconnectAfterThePeerClosedDoesNotRaiseTheEventAgain()
    {
        var (client, peer) = Connected();
        // Calls Disconnect from inside the event it would raise, and the test calls it once more
        // afterwards; the count must stay at 1.
        client.DisconnectEvent += client.Disconnect;
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        world.Driver.StepUntilReal(() => disconnects > 0);
        client.Disconnect();
        Thread.Sleep(50);
        world.Step(5);
        Assert.Equal(1, disconnects);
    }

    [Fact]
    public void AnOverlongAnnouncedFrameClosesTheConnectionInsteadOfGrowingTheBuffer()
    {
        // The limit is static and would affect other tests, so it is put back in the finally
        // block.
        var old = NetClient.MaxPayloadLength;
        NetClient.MaxPayloadLength = 1000;
        try
        {
            var (_, peer) = Connected();
            // The four length bytes are -1 as a signed number and 4294967295 as an unsigned one.
            // The expected message shows that this must count as too long.
            peer.Send([0xFF, 0xFF, 0xFF, 0xFF, 1, 2, 3]);
            world.Driver.StepUntilReal(() => disconnects > 0);
            Assert.Empty(received);
            Assert.Contains(appender.Items, l => l.Message.Contains("longer than the limit"));
            peer.Close();
        }
        finally
        {
            NetClient.MaxPayloadLength = old;
        }
    }

    [Fact]
    public void ARefusedConnectReportsFalseAndDisconnectOfANeverConnectedClientIsSilent()
    {
        // Read before Stop, since a stopped listener no longer reports the port it was given.
        int port = Port;
        listener.Stop();
        var client = new NetClient();
        client.DisconnectEvent += () => disconnects++;
        bool? result = null;
        client.Connect("127.0.0.1", port, ok => result = ok);
        world.Driver.StepUntilReal(() => result is not null);
        Assert.False(result);
        Assert.Contains(appender.Items, l => l.Message.Contains("Socket connect: "));
        client.Disconnect();
        client.Disconnect();
        Assert.Equal(0, disconnects);
    }

    [Fact]
    public void DisconnectOfAConnectedClientRaisesTheEventOnceAndClosesTheSocket()
    {
        var (client, peer) = Connected();
        client.Disconnect();
        client.Disconnect();
        // the pending receive fails once the socket is closed; that must not raise a second event
        Thread.Sleep(50);
        world.Step(5);
        Assert.Equal(1, disconnects);
        var buf = new byte[1];
        peer.ReceiveTimeout = 2000;
        // Zero bytes means the other end closed the connection; the timeout keeps the test from
        // hanging if it did not.
        Assert.Equal(0, peer.Receive(buf));
        peer.Close();
    }

    [Fact]
    public void APeerThatStopsReadingClosesTheConnectionOnceItsSendQueuePassesTheBound()
    {
        var old = NetClient.MaxQueuedSendBytes;
        // The bound is 1 MiB and each body 64 KiB, so about 16 waiting packets reach it. The loop
        // may offer up to 64 MiB, to outrun what the system's socket buffers absorb.
        NetClient.MaxQueuedSendBytes = 1024 * 1024;
        try
        {
            var (client, peer) = Connected();
            peer.ReceiveBufferSize = 4096;
            var body = new byte[64 * 1024];
            int refused = 0;
            for (int i = 0; i < 1024 && refused < 3; i++)
            {
                // Sending goes on after the first refusal to show that later packets are refused
                // too, without a further log entry or disconnect event.
                if (!client.SendMsg(body, null)) refused++;
                if (i % 16 == 0) world.Step();
            }
            Assert.Equal(3, refused);
            Thread.Sleep(50);
            world.Step(5);
            Assert.Equal(1, disconnects);
            Assert.Single(appender.Items, l => l.Message.Contains("outgoing queue"));
            Assert.Single(appender.Items, l => l.Message.Contains("queued packets dropped"));
            peer.Close();
        }
        finally
        {
            NetClient.MaxQueuedSendBytes = old;
        }
    }

    [Fact]
    public void ConnectWorksAfterAnyDisconnectOnAFreshSocket()
    {
        var client = new NetClient();
        client.ReceiveEvent += m => received.Add(m);
        client.DisconnectEvent += () => disconnects++;
        client.Disconnect(); // never connected: nothing happens
        Assert.Equal(0, disconnects);

        for (int round = 1; round <= 2; round++)
        {
            // The same client and handlers are used in both rounds, while the accepted socket is
            // new each time.
            var (_, peer) = Connected(client);
            peer.Send(Frame((byte)round));
            world.Driver.StepUntilReal(() => received.Count == round);
            bool sent = false;
            client.SendMsg([9], () => sent = true);
            world.Driver.StepUntilReal(() => sent);
            client.Disconnect();
            // Checked without a step in between: Disconnect raises the event before it returns.
            Assert.Equal(round, disconnects);
            peer.Close();
        }
        Thread.Sleep(50);
        world.Step(5);
        // Receives left over from the closed sockets must not add events to the two already
        // counted.
        Assert.Equal(2, disconnects);
        Assert.Equal([new byte[] { 1 }, [2]], received);
    }
    [Fact]
    public void AHandlerThatReconnectsEndsTheOldConnectionsDeliveryAndTheNewOneReportsOnlyItsOwnEnd()
    {
        var client = new NetClient();
        bool? reconnected = null;
        Task<Socket>? secondAccept = null;
        client.ReceiveEvent += m =>
        {
            received.Add(m);
            // Reconnects while frame 1 is being delivered. Frame 2 was sent along with it on the
            // old connection and must be dropped.
            if (m[0] == 1)
            {
                secondAccept = listener.AcceptSocketAsync();
                client.Connect("127.0.0.1", Port, ok => reconnected = ok);
            }
        };
        client.DisconnectEvent += () => disconnects++;
        var (_, peer) = Connected(client);
        peer.Send(Frame(1).Concat(Frame(2)).ToArray());
        world.Driver.StepUntilReal(() => reconnected is not null);
        Assert.True(reconnected);
        Thread.Sleep(50);
        world.Step(5);
        // Replacing a connection from a handler is not reported as a disconnect.
        Assert.Equal(0, disconnects);
        // The handler only connected, so receiving on the new connection has to be started here.
        client.StartReceive();
        var second = secondAccept!.Result;
        second.Send(Frame(3));
        world.Driver.StepUntilReal(() => received.Count >= 2);
        Assert.Equal([new byte[] { 1 }, [3]], received);
        // Only the end of the new connection raises the event, which brings the count to exactly
        // 1.
        second.Close();
        world.Driver.StepUntilReal(() => disconnects > 0);
        Thread.Sleep(50);
        world.Step(5);
        Assert.Equal(1, disconnects);
        peer.Close();
    }
}
