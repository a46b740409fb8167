/*
 * Starts a sample server on the loopback address and drives it over real sockets, checking what it
 * sends back and which connections it closes. xUnit makes a new instance of the class for each
 * test, so InitializeAsync gives every test its own server and port, and DisposeAsync stops it
 * afterwards. LogIn is the usual way in: it connects, logs in and checks the welcome, leaving the
 * client for the test to dispose. Bodies are read field by field, so the reads must follow the
 * order and widths the server writes.
 */
using System.Net;
using SampleServer;

namespace Tools.Tests;

public class SampleServerTests : IAsyncLifetime
{
    private readonly GameServer _server = new(TimeSpan.FromMilliseconds(100));
    private int _port;

    public Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so tests can run side by side; clients connect
        // to the port returned here.
        _port = _server.Start(IPAddress.Loopback, 0);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<(RawClient Client, int Id)> LogIn(string name)
    {
        var c = await RawClient.Connect(_port);
        await c.Send(Protocol.Login, w => Wire.TryWriteStrN(w, name, Protocol.NameWidth));
        // The welcome body is read in wire order: the player's id, a number that must be 100, then
        // a fixed-width text field.
        var welcome = await c.Expect(Protocol.Welcome);
        int id = welcome.ReadInt32();
        Assert.Equal(100, welcome.ReadInt32());
        Assert.StartsWith("Welcome, ", Wire.ReadStrN(welcome, Protocol.ErrorWidth));
        return (c, id);
    }

    [Fact]
    public async Task PlayersSeeEachOtherJoinMoveChatAndLeave()
    {
        var (alice, aliceId) = await LogIn("alice");
        var (bob, bobId) = await LogIn("bob");
        Assert.NotEqual(aliceId, bobId);

        // Bob logged in second, so his list holds one entry, alice, and leaves out bob himself.
        var list = await bob.Expect(Protocol.PlayerList);
        Assert.Equal(1, list.ReadInt32());
        Assert.Equal(aliceId, list.ReadInt32());
        Assert.Equal("alice", Wire.ReadStrN(list, Protocol.NameWidth));

        var joined = await alice.Expect(Protocol.PlayerJoined);
        Assert.Equal(bobId, joined.ReadInt32());
        Assert.Equal("bob", Wire.ReadStrN(joined, Protocol.NameWidth));

        // Both 3.5 and -2 have exact binary forms, so the equality test below needs no tolerance.
        await bob.Send(Protocol.Move, w => { w.Write(3.5f); w.Write(-2f); });
        // The pushed update carries every player; wait for one that has bob's new place.
        for (int i = 0; ; i++)
        {
            var u = await alice.Expect(Protocol.Update);
            // Skips two leading fields, 4 and 8 bytes wide, to reach the player count.
            u.ReadInt32();
            u.ReadInt64();
            int n = u.ReadInt32();
            // ToList runs the lazy reads once and in order, taking 12 bytes for each player.
            var places = Enumerable.Range(0, n).Select(_ => (Id: u.ReadInt32(), X: u.ReadSingle(), Y: u.ReadSingle())).ToList();
            if (places.Contains((bobId, 3.5f, -2f))) break;
            // Updates sent before the move took effect are allowed for: i runs from 0 to 20, so
            // the test fails on the 21st update without it.
            Assert.True(i < 20, "bob's move never showed in an update");
        }

        // The text has 6 characters but takes 10 bytes in UTF-8, so a length that mixed up the two
        // would show.
        await alice.Send(Protocol.Chat, w => Wire.WriteCounted(w, "你好 bob"));
        var chat = await bob.Expect(Protocol.ChatMessage);
        Assert.Equal(aliceId, chat.ReadInt32());
        Assert.Equal("alice", Wire.ReadStrN(chat, Protocol.NameWidth));
        Assert.Equal("你好 bob", Wire.ReadCounted(chat, 512));

        await bob.Send(Protocol.Logout);
        var left = await alice.Expect(Protocol.PlayerLeft);
        Assert.Equal(bobId, left.ReadInt32());
        Assert.Null(await bob.Read());
        alice.Dispose();
        bob.Dispose();
    }

    /// <summary>
    /// Each case is a little-endian 4-byte length, then a 2-byte type and the body. The first
    /// length reads as -1, the second as 1 where the type alone needs 2, the third as
    /// 2,130,706,432. The fourth is well framed, 2 + 4 = 6, but its body is too short for a move.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1, 0 })]             // negative length
    [InlineData(new byte[] { 1, 0, 0, 0, 1 })]                             // shorter than the type
    [InlineData(new byte[] { 0, 0, 0, 0x7F, 1, 0 })]                       // far beyond the limit
    [InlineData(new byte[] { 6, 0, 0, 0, 2, 0, 1, 2, 3, 4 })]              // move of 4 bytes, needs 8 (not logged in: error first)
    [InlineData(new byte[] { 2, 0, 0, 0, 0x63, 0 })]                       // unknown message type
    public async Task ABadFrameClosesOnlyThatConnection(byte[] bad)
    {
        var (good, _) = await LogIn("steady");
        var c = await RawClient.Connect(_port);
        // Index 4 is the low byte of the type, and even the shortest case has it. The move case
        // logs in first so that its short body is what gets tested, not the missing login.
        if (bad[4] == Protocol.Move)
        {
            await c.Send(Protocol.Login, w => Wire.TryWriteStrN(w, "mover", Protocol.NameWidth));
            await c.Expect(Protocol.Welcome);
        }
        await c.SendRaw(bad);
        // Frames already on their way may arrive before the end of the stream. Up to nine are
        // accepted; the tenth read must return null.
        for (int i = 0; i < 10; i++)
        {
            var f = await c.Read();
            if (f is null) break;
            Assert.True(i < 9, "the server kept the bad connection open");
        }
        // The echoed number shows that the server still answers the other connection.
        await good.Send(Protocol.Ping, w => w.Write(42));
        Assert.Equal(42, (await good.Expect(Protocol.Pong)).ReadInt32());
        c.Dispose();
        good.Dispose();
    }

    /// <summary>
    /// All steps share one connection, so each refusal must also leave it open and usable for the
    /// next step.
    /// </summary>
    [Fact]
    public async Task NamesMustBeVisibleAndLoginIsOnce()
    {
        var c = await RawClient.Connect(_port);
        await c.Send(Protocol.Login, w => Wire.TryWriteStrN(w, "   ", Protocol.NameWidth));
        Assert.Equal(Protocol.ErrorBadName, (await c.Expect(Protocol.Error)).ReadInt32());
        await c.Send(Protocol.Move, w => { w.Write(1f); w.Write(1f); });
        Assert.Equal(Protocol.ErrorNotLoggedIn, (await c.Expect(Protocol.Error)).ReadInt32());
        await c.Send(Protocol.Login, w => Wire.TryWriteStrN(w, "ok", Protocol.NameWidth));
        await c.Expect(Protocol.Welcome);
        await c.Send(Protocol.Login, w => Wire.TryWriteStrN(w, "again", Protocol.NameWidth));
        Assert.Equal(Protocol.ErrorAlreadyLoggedIn, (await c.Expect(Protocol.Error)).ReadInt32());
        c.Dispose();
    }

    [Fact]
    public async Task ANameThatDecodesLongerThanItsFieldIsRefusedAndOthersKeepWholeFrames()
    {
        var (watcher, _) = await LogIn("watcher");
        var c = await RawClient.Connect(_port);
        // 32 bytes that are not UTF-8 decode to 32 replacement characters of 3 bytes each
        await c.Send(Protocol.Login, w => w.Write(Enumerable.Repeat((byte)0xFF, Protocol.NameWidth).ToArray()));
        Assert.Equal(Protocol.ErrorBadName, (await c.Expect(Protocol.Error)).ReadInt32());
        // The refused name would take 32 * 3 = 96 bytes in a 32-byte field. Had it reached the
        // watcher, the frames after it would be out of step and this answer could not be read.
        await watcher.Send(Protocol.Ping, w => w.Write(7));
        Assert.Equal(7, (await watcher.Expect(Protocol.Pong)).ReadInt32());
        c.Dispose();
        watcher.Dispose();
    }

    [Fact]
    public async Task AClientThatStopsReadingIsDroppedInsteadOfStallingTheOthers()
    {
        var (good, _) = await LogIn("reader");
        var (stalled, stalledId) = await LogIn("stalled");
        // far more than the socket buffers hold, and the stalled client never reads it
        await stalled.Send(Protocol.Flood, w => { w.Write(1_000_000); w.Write(4096); });
        // The long timeout leaves the server time to give up on the stalled client.
        await good.Expect(Protocol.PlayerLeft, timeoutMs: 15000);
        // pushed updates reach the reader again
        await good.Expect(Protocol.Update);
        await good.Expect(Protocol.Update);
        stalled.Dispose();
        good.Dispose();
    }

    [Fact]
    public async Task ManyClientsAtOnceAndAFloodArrivesWhole()
    {
        var clients = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => LogIn("p" + i)));
        Assert.Equal(50, clients.Select(c => c.Id).Distinct().Count());

        var (c0, _) = clients[0];
        await c0.Send(Protocol.Flood, w => { w.Write(2000); w.Write(64); });
        // Each message starts with its index, so a lost, repeated or reordered one fails at the
        // first gap.
        for (int i = 0; i < 2000; i++)
        {
            var body = await c0.Expect(Protocol.FloodData);
            Assert.Equal(i, body.ReadInt32());
        }
        foreach (var (c, _) in clients) c.Dispose();
    }
}
