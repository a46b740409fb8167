using System.Net.Sockets;
using Game;

namespace Client.Tests.Host.Net;

public sealed class NetworkManagerTests
{
    [Fact]
    public void ConnectReachesLuaWithTheNetIdThenMessagesThenDisconnectOnPeerClose()
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        Assert.Equal([$"connect true {id} {id}"], h.Seen());

        peer.Send(NetHarness.Frame(7, 1, 2).Concat(NetHarness.Frame(9)).ToArray());
        h.StepUntil(() => h.Seen().Length == 3);
        Assert.Equal([$"recv 7 {id}", $"recv 9 {id}"], h.Seen()[1..]);

        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        h.StepUntil(() => h.Seen().Length == 4);
        Assert.Equal($"disconnect {id}", h.Seen()[3]);
        h.World.Step(3);
        Assert.Equal(4, h.Seen().Length);
        Assert.False(h.Manager.send(id, 1, [1], 1));
    }

    [Fact]
    public void APeerThatClosesAtOnceStillGivesTheConnectResultBeforeTheDisconnect()
    {
        // The first read can end the connection before the connect completion is done with it.
        using var h = new NetHarness();
        uint id = h.Manager.connectAsyn("127.0.0.1", h.Port, 3000);
        var peer = h.Listener.AcceptSocket();
        peer.Send(NetHarness.Frame(7));
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        h.StepUntil(() => h.Seen().Any(s => s.StartsWith("disconnect")));
        h.World.Step(2);
        var seen = h.Seen().Where(s => !s.StartsWith("recv")).ToArray();
        Assert.Equal([$"connect true {id} {id}", $"disconnect {id}"], seen);
    }

    [Fact]
    public void AFrameSplitOverManyWritesArrivesOnceWhole()
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.Lua.DoString("onRecv = function(mh, cmd, id) seen[#seen + 1] = cmd .. ':' .. mh:ReadInt() .. ':' .. mh:ReadStrN(4) end");
        var frame = NetHarness.Frame(5, [.. BitConverter.GetBytes(12345), .. "abcd"u8.ToArray()]);
        foreach (var b in frame)
        {
            peer.Send([b]);
            h.World.Step();
        }
        h.StepUntil(() => h.Seen().Length == 2);
        Assert.Equal("5:12345:abcd", h.Seen()[1]);
        peer.Close();
    }

    [Theory]
    [InlineData(new[] { 10, 1, 50, 5 }, 3, new[] { 1, 1, 1 })]
    [InlineData(new[] { 10, 1, 50, 5 }, 20, new[] { 5, 5, 5, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 10, 1, 50, 5 }, 60, new[] { 60 })]
    [InlineData(new[] { 50, 5, 10, 1 }, 3, new[] { 3 })]        // keys walked in table order: 3 < 50 gives 5
    [InlineData(new int[0], 7, new[] { 7 })]
    [InlineData(new[] { 10, -1 }, 7, new[] { 7 })]               // -1 read from the table means no limit
    public void TheReceiveBudgetTableSpreadsDeliveryOverFrames(int[] table, int messages, int[] perFrame)
    {
        var budget = new Dictionary<int, int>();
        for (int i = 0; i < table.Length; i += 2) budget[table[i]] = table[i + 1];
        using var h = new NetHarness(budget);
        var (_, peer) = h.Connect();
        h.ClearSeen();
        // Hold delivery until every message is queued: the harness only steps after the send.
        var all = Enumerable.Range(0, messages).SelectMany(i => NetHarness.Frame((ushort)i)).ToArray();
        peer.Send(all);
        Thread.Sleep(200);
        var counts = new List<int>();
        int total = 0;
        for (int f = 0; f < 20 && total < messages; f++)
        {
            h.World.Step();
            int now = h.Seen().Length;
            if (now - total > 0 || counts.Count > 0) counts.Add(now - total);
            total = now;
        }
        Assert.Equal(perFrame, counts);
        peer.Close();
    }

    [Fact]
    public void AZeroBudgetHoldsMessagesUntilTheQueueGrowsPastItsKey()
    {
        using var h = new NetHarness(new Dictionary<int, int> { [3] = 0 });
        var (_, peer) = h.Connect();
        h.ClearSeen();
        peer.Send(NetHarness.Frame(1).Concat(NetHarness.Frame(2)).ToArray());
        Thread.Sleep(150);
        h.World.Step(3);
        Assert.Empty(h.Seen());
        peer.Send(NetHarness.Frame(3));
        h.StepUntil(() => h.Seen().Length == 3);
        peer.Close();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(16 * 1024 * 1024 + 1)]
    [InlineData(0x7FFFFFFF)]
    public void ABadIncomingLengthClosesTheConnectionWithItsDisconnectOnly(int length)
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.ClearSeen();
        peer.Send([.. BitConverter.GetBytes(length), 1, 2, 3, 4, 5, 6]);
        h.StepUntil(() => h.Seen().Length == 1);
        h.World.Step(3);
        Assert.Equal([$"disconnect {id}"], h.Seen());
        peer.Close();
    }

    [Fact]
    public void ARefusedConnectGivesFalseThenTheDisconnect()
    {
        using var h = new NetHarness();
        int port = h.Port;
        h.Listener.Stop();
        uint id = h.Manager.connectAsyn("127.0.0.1", port, 1000);
        h.StepUntil(() => h.Seen().Length == 2);
        Assert.Equal([$"connect false {id} {id}", $"disconnect {id}"], h.Seen());
    }

    [Fact]
    public void AnUnresolvableHostStillReturnsAnIdAndReportsFailureNextFrame()
    {
        using var h = new NetHarness();
        uint id = h.Manager.connectAsyn("no-such-host.invalid", 1, 1000);
        Assert.NotEqual(0u, id);
        h.StepUntil(() => h.Seen().Length == 2);
        Assert.Equal([$"connect false {id} {id}", $"disconnect {id}"], h.Seen());
    }

    [Fact]
    public void SendBeforeTheConnectCompletesIsRefusedAndDisconnectTwiceReportsOnce()
    {
        using var h = new NetHarness();
        var early = new SocketClient();
        early.OnRegister(h.Manager);
        Assert.False(early.WriteMessage(1, [1, 2], 2));
        Assert.Contains("client.connected----->>false", h.World.Errors);

        uint id = h.Manager.connectAsyn("127.0.0.1", h.Port, 1000);
        using var peer = h.Listener.AcceptSocket();
        h.StepUntil(() => h.Seen().Length == 1);
        h.Manager.disconnect(id);
        h.Manager.disconnect(id);
        h.StepUntil(() => h.Seen().Length == 2);
        h.World.Step(3);
        Assert.Equal($"disconnect {id}", h.Seen()[1]);
        Assert.Equal(2, h.Seen().Length);
    }

    [Fact]
    public void ManyConnectionsHaveDistinctIdsAndEachGetsItsOwnMessages()
    {
        using var h = new NetHarness();
        var peers = new List<(uint Id, Socket Peer)>();
        for (int i = 0; i < 20; i++)
        {
            uint id = h.Manager.connectAsyn("127.0.0.1", h.Port, 1000);
            peers.Add((id, h.Listener.AcceptSocket()));
        }
        Assert.Equal(20, peers.Select(p => p.Id).Distinct().Count());
        h.StepUntil(() => h.Seen().Count(s => s.StartsWith("connect true")) == 20);
        h.ClearSeen();
        foreach (var (id, peer) in peers) peer.Send(NetHarness.Frame((ushort)(id % 60000)));
        h.StepUntil(() => h.Seen().Length == 20);
        Assert.Equal(peers.Select(p => $"recv {p.Id % 60000} {p.Id}").Order(), h.Seen().Order());
        foreach (var (_, peer) in peers) peer.Close();
    }

    [Fact]
    public void DestroyingTheManagerClosesEveryConnectionAndCallsNoHandler()
    {
        var h = new NetHarness();
        var (_, peer) = h.Connect();
        h.ClearSeen();
        Engine.Core.EngineObject.DestroyImmediate(h.Manager.GameObject);
        h.World.Step(3);
        Assert.Empty(h.Seen());
        Assert.Contains(h.World.Driver.Logs, l => l.Message == "~NetworkManager was destroy");
        AssertClosedByTheClient(peer);
        h.Dispose();
    }

    private static void AssertClosedByTheClient(Socket peer)
    {
        // An orderly close: the peer reads the end of the stream, not a reset.
        peer.ReceiveTimeout = 2000;
        Assert.Equal(0, peer.Receive(new byte[1]));
        peer.Close();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFrameTooShortForACommandIsLoggedAndSkippedAndLaterFramesStillArrive(int length)
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.ClearSeen();
        peer.Send([.. BitConverter.GetBytes(length), .. new byte[length], .. NetHarness.Frame(7, 1), .. NetHarness.Frame(8)]);
        h.StepUntil(() => h.Seen().Length == 2);
        h.World.Step(3);
        Assert.Equal([$"recv 7 {id}", $"recv 8 {id}"], h.Seen());
        Assert.Single(h.World.Errors, e => e.Contains($"skipped 1 frame(s) too short to carry a command (the first of {length} bytes)"));
        Assert.True(h.Manager.send(id, 1, [1], 1));
        peer.Close();
    }

    [Fact]
    public void FramesTooShortForACommandBetweenOthersAreSkippedWhileABudgetSplitsTheRead()
    {
        using var h = new NetHarness(new Dictionary<int, int> { [100] = 2 });
        var (id, peer) = h.Connect();
        h.ClearSeen();
        byte[] Short(int length) => [.. BitConverter.GetBytes(length), .. new byte[length]];
        peer.Send([.. NetHarness.Frame(1), .. Short(0), .. NetHarness.Frame(2), .. Short(3), .. Short(1), .. NetHarness.Frame(3), .. NetHarness.Frame(4), .. Short(2), .. NetHarness.Frame(5)]);
        Thread.Sleep(150);
        var perFrame = new List<string[]>();
        for (int f = 0; f < 4; f++)
        {
            h.World.Step();
            perFrame.Add(h.Seen());
            h.ClearSeen();
        }
        Assert.Equal([[$"recv 1 {id}", $"recv 2 {id}"], [$"recv 3 {id}", $"recv 4 {id}"], [$"recv 5 {id}"], []], perFrame);
        Assert.Single(h.World.Errors, e => e.Contains("skipped 4 frame(s) too short to carry a command (the first of 0 bytes)"));
        peer.Close();
    }

    [Fact]
    public void APeerThatStopsReadingClosesTheConnectionOnceItsOutgoingQueuePassesTheBound()
    {
        var old = SocketClient.MaxQueuedSendBytes;
        SocketClient.MaxQueuedSendBytes = 1024 * 1024;
        try
        {
            using var h = new NetHarness();
            var (id, peer) = h.Connect();
            h.ClearSeen();
            peer.ReceiveBufferSize = 4096;
            var body = new byte[64 * 1024];
            long accepted = 0;
            int refused = 0;
            // The peer reads nothing: once the kernel buffers are full the client's queue grows.
            for (int i = 0; i < 1024 && refused < 3; i++)
            {
                if (h.Manager.send(id, 1, body, body.Length)) accepted += body.Length;
                else refused++;
                if (i % 16 == 0) h.World.Step();
            }
            Assert.Equal(3, refused);
            // What the client holds stays near its bound (the kernel's buffers take a little more).
            Assert.True(accepted < 8 * SocketClient.MaxQueuedSendBytes, $"{accepted} bytes accepted");
            h.StepUntil(() => h.Seen().Length > 0);
            h.World.Step(3);
            Assert.Equal([$"disconnect {id}"], h.Seen());
            Assert.Single(h.World.Errors, e => e.Contains("outgoing queue"));
            Assert.Single(h.World.Errors, e => e.Contains("queued writes dropped"));
            Assert.DoesNotContain(h.World.Errors, e => e.Contains("disposed"));
            peer.Close();
        }
        finally
        {
            SocketClient.MaxQueuedSendBytes = old;
        }
    }

    [Fact]
    public void APeerSendingFasterThanTheGameHandlesClosesTheConnectionOnceTheIncomingQueuePassesTheBound()
    {
        var old = SocketClient.MaxQueuedReceiveBytes;
        SocketClient.MaxQueuedReceiveBytes = 256 * 1024;
        try
        {
            using var h = new NetHarness();
            var (id, peer) = h.Connect();
            h.ClearSeen();
            // The main loop does not run while the peer sends 1 MiB: nothing is handled meanwhile.
            var frame = NetHarness.Frame(7, new byte[1000]);
            var burst = new byte[frame.Length * 1024];
            for (int i = 0; i < 1024; i++) frame.CopyTo(burst, i * frame.Length);
            try { peer.Send(burst); } catch (SocketException) { } // the client may close before the last bytes
            // The client closes on its socket thread (an end of stream, or a reset for bytes it never read).
            peer.ReceiveTimeout = 10000;
            try { Assert.Equal(0, peer.Receive(new byte[1])); } catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { }
            peer.Close();
            h.StepUntil(() => h.Seen().Contains($"disconnect {id}"));
            Assert.Single(h.World.Errors, e => e.Contains("incoming queue passed its bound"));
            Assert.DoesNotContain(h.Seen(), s => s.StartsWith("recv"));
        }
        finally
        {
            SocketClient.MaxQueuedReceiveBytes = old;
        }
    }

    [Fact]
    public void FramesTooShortForACommandCountAgainstTheIncomingBoundWhileTheyWaitBetweenOthers()
    {
        var old = SocketClient.MaxQueuedReceiveBytes;
        SocketClient.MaxQueuedReceiveBytes = 4096;
        try
        {
            using var h = new NetHarness();
            var (id, peer) = h.Connect();
            h.ClearSeen();
            // Two 4-byte messages with 6000 bytes of empty frames between them: the storage holds
            // all of it until the second is delivered.
            var empties = new byte[6000];
            peer.Send([.. NetHarness.Frame(1), .. empties, .. NetHarness.Frame(2)]);
            h.StepUntil(() => h.Seen().Contains($"disconnect {id}"));
            Assert.Single(h.World.Errors, e => e.Contains("incoming queue passed its bound"));
            peer.Close();
        }
        finally
        {
            SocketClient.MaxQueuedReceiveBytes = old;
        }
    }

    [Fact]
    public void ALuaErrorInAHandlerConsumesThatMessageAndTheRestWaitForTheNextFrame()
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.ClearSeen();
        h.Lua.DoString("onRecv = function(mh, cmd, id) seen[#seen + 1] = 'recv ' .. cmd; if cmd == 1 then error('handler broke') end end");
        peer.Send(NetHarness.Frame(1).Concat(NetHarness.Frame(2)).ToArray());
        Thread.Sleep(150);
        h.World.Step();
        Assert.Equal(["recv 1"], h.Seen());
        Assert.Contains(h.World.Driver.Logs, l => l.Message.Contains("handler broke"));
        h.World.Step();
        Assert.Equal(["recv 1", "recv 2"], h.Seen());
        peer.Close();
    }
    [Theory]
    [InlineData(2)] // in the first read's messages
    [InlineData(5)] // in the second read's
    [InlineData(6)] // the last one taken
    public void ALuaErrorPartWayThroughTheTakenMessagesLeavesTheRestInOrderForTheNextFrame(int failing)
    {
        using var h = new NetHarness();
        var (_, peer) = h.Connect();
        h.ClearSeen();
        h.Lua.DoString($$"""
            onRecv = function(mh, cmd, id)
                seen[#seen + 1] = cmd .. '=' .. mh:ReadInt()
                if cmd == {{failing}} then error('handler broke') end
            end
            """);
        byte[] Frames(int from, int to) => Enumerable.Range(from, to - from + 1).SelectMany(c => NetHarness.Frame((ushort)c, BitConverter.GetBytes(c * 10))).ToArray();
        peer.Send(Frames(1, 3));
        Thread.Sleep(100);
        peer.Send(Frames(4, 6));
        Thread.Sleep(150);

        h.World.Step();
        var all = Enumerable.Range(1, 6).Select(c => $"{c}={c * 10}").ToArray();
        Assert.Equal(all[..failing], h.Seen());
        h.World.Step();
        Assert.Equal(all, h.Seen());
        peer.Close();
    }

    [Fact]
    public void AReceiveHandlerReplacedOrClearedByAHandlerTakesEffectFromTheNextMessage()
    {
        using var h = new NetHarness();
        var (_, peer) = h.Connect();
        h.ClearSeen();
        h.Lua.DoString("""
            local nm = NetworkManager.Singleton()
            local function note(s) seen[#seen + 1] = s end
            function second(cmd) note('second ' .. cmd); if cmd == 4 then nm:setRecvHandler(nil) end end
            function first(cmd)
                note('first ' .. cmd .. ' ' .. MsgHandler.getInstance():ReadInt())
                if cmd == 2 then nm:setRecvHandler(second) end
            end
            nm:setRecvHandler(first)
            """);
        peer.Send(Enumerable.Range(1, 6).SelectMany(c => NetHarness.Frame((ushort)c, BitConverter.GetBytes(c * 10))).ToArray());
        Thread.Sleep(150);
        h.World.Step();
        Assert.Equal(["first 1 10", "first 2 20", "second 3", "second 4"], h.Seen());

        h.Lua.DoString("NetworkManager.Singleton():setRecvHandler(first)");
        peer.Send(NetHarness.Frame(7, BitConverter.GetBytes(70)));
        h.StepUntil(() => h.Seen().Length == 5);
        Assert.Equal("first 7 70", h.Seen()[4]);
        peer.Close();
    }

    [Fact]
    public void AHandlerThatDisconnectsItsConnectionGetsNoFurtherMessagesFromIt()
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.ClearSeen();
        h.Lua.DoString("onRecv = function(mh, cmd, id) seen[#seen + 1] = 'recv ' .. cmd; NetworkManager.Singleton():disconnect(id) end");
        peer.Send(NetHarness.Frame(1).Concat(NetHarness.Frame(2)).Concat(NetHarness.Frame(3)).ToArray());
        Thread.Sleep(150);
        h.World.Step(3);
        Assert.Equal(["recv 1", $"disconnect {id}"], h.Seen());
        peer.Close();
    }

    [Fact]
    public void TheCurrentMessageKeepsItsBytesWhileLaterFramesArriveAndReuseReaders()
    {
        using var h = new NetHarness();
        var (_, peer) = h.Connect();
        h.ClearSeen();
        int ReadCurrent() => Convert.ToInt32(h.Lua.DoString("local mh = MsgHandler.getInstance(); return mh:ReadInt()")[0]);
        byte[] Int(int v) => BitConverter.GetBytes(v);

        peer.Send(NetHarness.Frame(1, Int(111)));
        h.StepUntil(() => h.Seen().Length == 1);
        peer.Send(NetHarness.Frame(2, Int(222)));
        Thread.Sleep(150); // cut and queued while the first is still current
        Assert.Equal(111, ReadCurrent());

        h.StepUntil(() => h.Seen().Length == 2);
        // The first message's reader is free again; the frames cut now may land in it.
        peer.Send([.. NetHarness.Frame(3, Int(333)), .. NetHarness.Frame(4, Int(444))]);
        Thread.Sleep(150);
        Assert.Equal(222, ReadCurrent());
        h.StepUntil(() => h.Seen().Length == 4);
        Assert.Equal(444, ReadCurrent());
        peer.Close();
    }

    [Theory]
    [InlineData(false)]
    // Every seventh handler makes a reader of its own current in place of the delivered message
    // (which closes it) and reads that; the messages delivered after it are intact.
    [InlineData(true)]
    public void BurstsOfManyStorageBlocksArriveInOrderAndTheCurrentMessageSurvivesTheNextBurst(bool someHandlersUseTheirOwnReader)
    {
        using var h = new NetHarness();
        var (_, peer) = h.Connect();
        h.Lua.DoString($$"""
            got, bad = 0, 0
            onRecv = function(mh, cmd, id)
                got = got + 1
                if {{(someHandlersUseTheirOwnReader ? "true" : "false")}} and got % 7 == 0 then
                    mh:SetRecvMsg(0, MessageReader.New(string.char(42, 0, 0, 0)))
                    if mh:ReadInt() ~= 42 then bad = bad + 1 end
                elseif mh:ReadInt() ~= got then bad = bad + 1 end
            end
            """);
        const int n = 20_000; // neither n nor 3n a multiple of 7: the last message delivered stays current
        int Got() => Convert.ToInt32(h.Lua.DoString("return got")[0]);
        int ReadCurrent() => Convert.ToInt32(h.Lua.DoString("local mh = MsgHandler.getInstance(); return mh:ReadInt()")[0]);
        // Frames of 20 bytes (the number twice, then padding), sent in pieces that split frames:
        // a burst fills many blocks of storage. The handler reads the first number; the second is
        // left for reading the current message afterwards.
        byte[] Burst(int first, int count) => Enumerable.Range(first, count).SelectMany(v => NetHarness.Frame(7, [.. BitConverter.GetBytes(v), .. BitConverter.GetBytes(v), .. new byte[4]])).ToArray();
        void SendInPieces(byte[] bytes)
        {
            for (int at = 0; at < bytes.Length; at += 5000) peer.Send(bytes, at, Math.Min(5000, bytes.Length - at), SocketFlags.None);
        }

        SendInPieces(Burst(1, n));
        h.StepUntil(() => Got() == n);
        // The next burst, twice as long, is cut into all the storage the first one gave back,
        // while the first one's last message is current.
        SendInPieces(Burst(n + 1, 2 * n));
        Thread.Sleep(300);
        Assert.Equal(n, ReadCurrent());
        h.StepUntil(() => Got() == 3 * n);
        Assert.Equal(3 * n, ReadCurrent());
        Assert.Equal(0, Convert.ToInt32(h.Lua.DoString("return bad")[0]));
        peer.Close();
    }
}
