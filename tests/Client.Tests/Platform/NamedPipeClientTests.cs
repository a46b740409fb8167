/*
 * Drives a NamedPipeClient against a HallPipePeer on a Unix socket in a temporary folder. Each
 * test connects, reads the greeting, lets the hall send good or damaged bytes, and then polls
 * UpdateMsg until the handlers have recorded a message or a break. The counters received and
 * broken hold the outcome that the tests compare. Client and hall use the same key, and the hall
 * must exist before the client connects.
 */
using System.Buffers.Binary;
using Engine.Platform.Pipes;
using QQPC;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>The hall pipe against an in-test hall: greeting, messages, bad headers, short bodies and a close mid-frame.</summary>
public sealed class NamedPipeClientTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HallPipePeer hall;
    private readonly NamedPipeClient client = new(new UnixPipeApi(), () => HallPipePeer.Key);
    private readonly List<(int Cmd, object? Data)> received = new();
    private int broken;

    public NamedPipeClientTests()
    {
        hall = new HallPipePeer(temp["pipes"], "_test");
        client.onReceiveMsg += (cmd, data) => received.Add((cmd, data));
        client.onConnectionBroken += _ => broken++;
    }

    public void Dispose()
    {
        // The client goes first, while the hall still exists. The hall deletes its socket file
        // inside the temporary folder, so that folder goes last.
        client.Disconnect();
        hall.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Reading the greeting also makes the hall accept the connection and takes those bytes off the
    /// stream, so a later ReadBody starts at the next frame.
    /// </summary>
    private void ConnectAndGreet()
    {
        Assert.True(client.Connect("_test", 1000));
        Assert.Equal("HELLO QQGAME"u8.ToArray(), hall.ReadBody());
        Assert.True(client.IsReady);
    }

    /// <summary>Polls until a message or a break arrived (bounded by wall time).</summary>
    private void PollUntilSomething(int messages = 1)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        // The count covers all messages since the test began, not new ones, so a second wait must
        // pass the running total. A break ends the wait early, and a timeout simply returns and
        // leaves the failure to the caller's assertions.
        while (received.Count < messages && broken == 0 && DateTime.UtcNow < until)
        {
            client.UpdateMsg();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void TheGreetingGoesFirstAndTheHallsMessagesArriveDecoded()
    {
        ConnectAndGreet();
        var key = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(key, 1);
        hall.SendRaw(HallPipePeer.Frame(HallPipePeer.Message(3, key)));
        PollUntilSomething();
        hall.SendRaw(HallPipePeer.Frame(HallPipePeer.Message(4, [])));
        hall.SendRaw(HallPipePeer.Frame(HallPipePeer.Message(11, "conn-7"u8.ToArray())));
        PollUntilSomething(3);
        // The payload's type depends on the id: 3 yields an integer, 4 yields null for its empty
        // payload, and 11 yields text.
        Assert.Equal([(3, (object?)1), (4, null), (11, "conn-7")], received);
        Assert.Equal(0, broken);

        MsgTool.getInstance().WriteNull();
        MsgTool.getInstance().Send((int)QQMsgType.CS_GAME_EXIT, client);
        var exit = hall.ReadBody();
        // The exit message travels as id 1 with an empty payload, in the same 12-byte layout that
        // the hall uses.
        Assert.Equal(HallPipePeer.Message(1, []), exit);
    }

    /// <summary>
    /// Lengths run from 16 to 0x10000, so 15, 0x10001 and -16 fail on length alone, since a check
    /// word of zero is accepted. The row with length 16 fails only through its wrong check word.
    /// </summary>
    [Theory]
    [InlineData(15, 0u)]
    [InlineData(0x10001, 0u)]
    [InlineData(16, 0xDEADBEEFu)]
    [InlineData(-16, 0u)]
    public void ABadHeaderDisconnects(int length, uint check)
    {
        ConnectAndGreet();
        hall.SendRaw(HallPipePeer.FrameOf(new byte[16], length, check));
        PollUntilSomething();
        Assert.Equal(1, broken);
        Assert.False(client.IsReady);
        Assert.Empty(received);
    }

    /// <summary>
    /// An ordinary multicast call stops at the first handler that throws. The throwing handlers are
    /// subscribed first, so the later ones are reached only if the client isolates each call.
    /// </summary>
    [Fact]
    public void ASubscriberThatThrowsSparesTheOthersAndTheConnection()
    {
        // This client takes the hall's connection in place of the shared one, which stays
        // unconnected in this test.
        var other = new NamedPipeClient(new UnixPipeApi(), () => HallPipePeer.Key);
        var seen = new List<int>();
        int brokenSeen = 0;
        other.onReceiveMsg += (_, _) => throw new InvalidOperationException("a listener's own fault");
        other.onReceiveMsg += (cmd, _) => seen.Add(cmd);
        other.onConnectionBroken += _ => throw new InvalidOperationException("a break listener's own fault");
        other.onConnectionBroken += _ => brokenSeen++;
        Assert.True(other.Connect("_test", 1000));
        Assert.Equal("HELLO QQGAME"u8.ToArray(), hall.ReadBody());
        hall.SendRaw(HallPipePeer.Frame(HallPipePeer.Message(4, [])));
        hall.SendRaw(HallPipePeer.Frame(HallPipePeer.Message(12, [])));
        var until = DateTime.UtcNow.AddSeconds(5);
        while (seen.Count < 2 && other.IsReady && DateTime.UtcNow < until)
        {
            other.UpdateMsg();
            Thread.Sleep(2);
        }
        Assert.Equal([4, 12], seen);
        Assert.True(other.IsReady);
        Assert.Equal(0, brokenSeen);
        other.Disconnect();
        Assert.Equal(1, brokenSeen);
    }

    [Fact]
    public void HeaderRulesAcceptACheckWordOfZero()
    {
        Assert.True(NamedPipeClient.HeaderAccepted(16, 0));
        Assert.True(NamedPipeClient.HeaderAccepted(0x10000, 0x10000 ^ 0x12345678u));
        // The check word is right here, so the length alone causes the refusal.
        Assert.False(NamedPipeClient.HeaderAccepted(15, 15 ^ 0x12345678u));
        Assert.False(NamedPipeClient.HeaderAccepted(0x10001, 0));
    }

    [Theory]
    [InlineData(3, 2, 2)]      // a boss key shorter than its integer
    [InlineData(5, 40, 3)]     // a payload length past the body
    [InlineData(5, -1, 0)]     // a negative payload length
    public void AShortOrMalformedBodyDisconnects(int id, int declared, int actual)
    {
        ConnectAndGreet();
        // Sized from the bytes really present, while the length field gets the declared value. For
        // the second row the body has 8 + 3 + 4 = 15 bytes but claims a payload of 40.
        var body = new byte[8 + actual + 4];
        BinaryPrimitives.WriteInt32LittleEndian(body, id);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), declared);
        hall.SendRaw(HallPipePeer.Frame(body));
        PollUntilSomething();
        Assert.Equal(1, broken);
        Assert.Empty(received);
    }

    [Fact]
    public void AHallThatClosesMidFrameOrBetweenFramesBreaksTheConnectionOnce()
    {
        ConnectAndGreet();
        var frame = HallPipePeer.Frame(HallPipePeer.Message(4, []));
        // Sends the 12-byte header and 8 cipher bytes. The shortest accepted cipher is 16 bytes,
        // so the client is left waiting for the rest when the hall closes.
        hall.SendRaw(frame[..20]);
        hall.ClosePeer();
        PollUntilSomething();
        Assert.Equal(1, broken);
        // Polling and disconnecting after the break must not report it again.
        client.UpdateMsg();
        client.Disconnect();
        Assert.Equal(1, broken);
    }

    [Fact]
    public void TheHallClosingIsReportedAsAHallSideDisconnect()
    {
        ConnectAndGreet();
        var lines = new StringWriter();
        var old = Console.Out;
        // Console output is process-wide, so the finally block puts the old writer back even if
        // polling throws.
        Console.SetOut(lines);
        try
        {
            hall.ClosePeer();
            PollUntilSomething();
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Equal(1, broken);
        Assert.Contains(@"\\.\PIPE\QQGAME_test:管道由大厅侧断开", lines.ToString());
    }

    [Fact]
    public void ConnectWithoutAHallFailsAfterOneTryAndAnOversizedBodyIsRefused()
    {
        // No socket exists under this name, and a timeout of zero permits no waiting. The same
        // client connects normally afterwards, so a failed try leaves it usable.
        Assert.False(client.Connect("_nobody", 0));
        Assert.Equal(PipeErrors.FileNotFound, client.GetLastError());

        ConnectAndGreet();
        // SendData refuses 65515 bytes with an exception but keeps the connection, as the 65508
        // bytes sent next arrive whole.
        Assert.Throws<IOException>(() => client.SendData(new byte[65536 - 12 - 10 + 1]));
        client.SendData(new byte[65536 - 12 - 16]);
        Assert.Equal(65536 - 12 - 16, hall.ReadBody().Length);
        // Unlike SendData, SendMsg does not throw for an oversized payload; it breaks the
        // connection.
        client.SendMsg(1, new byte[70000]);
        Assert.Equal(1, broken);
    }

    [Fact]
    public void APipeNameCannotLeaveTheSocketFolder()
    {
        // The pipe prefix is dropped and each slash becomes an underscore, so the dots remain
        // plain characters of one file name.
        string path = UnixPipeApi.SocketPath(@"\\.\PIPE\QQGAME/../../etc/x");
        Assert.Equal(UnixPipeApi.Folder, Path.GetDirectoryName(path));
        Assert.Equal("QQGAME_.._.._etc_x", Path.GetFileName(path));
    }
}
