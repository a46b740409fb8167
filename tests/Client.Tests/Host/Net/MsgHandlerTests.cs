using Game;

namespace Client.Tests.Host.Net;

public sealed class MsgHandlerTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly MsgHandler mh = MsgHandler.getInstance();

    public MsgHandlerTests()
    {
        mh.SetSendMsgType(77);
        mh.WriteBegin();
    }

    public void Dispose() => world.Dispose();

    private string BodyHex => Convert.ToHexString(mh.Body);

    [Fact]
    public void NumbersAreWrittenLittleEndianInFieldOrder()
    {
        mh.WriteShort(-2);
        mh.WriteInt(0x01020304);
        mh.WriteDouble(1.5);
        Assert.Equal("FEFF" + "04030201" + "000000000000F83F", BodyHex);
        mh.WriteBegin();
        mh.WriteChar(255);
        mh.WriteUShort(65535);
        mh.WriteUInt(0xFFFFFFFF);
        mh.WriteLL(-1);
        mh.WriteFloat(1f);
        Assert.Equal("FF" + "FFFF" + "FFFFFFFF" + "FFFFFFFFFFFFFFFF" + "0000803F", BodyHex);
    }

    [Fact]
    public void FixedWidthTextIsZeroPaddedOverOlderBytesAndRefusedWhenTooLong()
    {
        mh.WriteStrN("abcdefgh", 8);
        mh.WriteBegin();
        Assert.True(mh.WriteStrN("abc", 8));
        Assert.Equal("6162630000000000", BodyHex);
        Assert.True(mh.WriteStrN("12345678", 8));       // exactly the width: no terminator
        Assert.False(mh.WriteStrN("一二三", 8));         // 9 bytes of UTF-8
        Assert.Contains("LL_ERROR: MsgHandler::WriteStrN length error:msg_type[77] error_field[3] 1", world.Errors);
        Assert.Equal(16, mh.Body.Length);
        Assert.False(mh.WriteStrN(null, 8));
        Assert.False(mh.WriteStrN("x", 0));
    }

    [Fact]
    public void CountedTextWritesItsByteCountFirst()
    {
        Assert.Equal(0, mh.WriteStr(""));
        Assert.Equal(6, mh.WriteStr("你好"));
        Assert.Equal("00000000" + "06000000" + "E4BDA0E5A5BD", BodyHex);
        Assert.Equal(0, mh.WriteStr(null));
    }

    [Fact]
    public void TheBufferFillsExactlyAndTheNextWriteIsRefusedWithItsFieldNumber()
    {
        for (int i = 0; i < MsgHandler.MAX_MSG_LENGTH / 4 - 1; i++) mh.WriteInt(i);
        mh.WriteInt(7);                                  // ends at byte 131072: fits
        Assert.Equal(MsgHandler.MAX_MSG_LENGTH, mh.Body.Length);
        mh.WriteChar(1);
        Assert.Contains($"LL_ERROR: MsgHandler::WRITENUM byte length error:msg_type[77] error_field[{MsgHandler.MAX_MSG_LENGTH / 4 + 1}]", world.Errors);
        Assert.Equal(MsgHandler.MAX_MSG_LENGTH, mh.Body.Length);
    }

    [Fact]
    public void AMessageWithARefusedWriteIsNotSent()
    {
        mh.WriteStrN("too long for it", 4);
        Assert.False(mh.Send(1));
        Assert.Contains(world.Errors, e => e.Contains("MsgHandler::Send refused"));
        mh.WriteBegin();
        mh.WriteInt(1);
        Assert.False(mh.Send(1)); // no network manager here: false, but not refused
        Assert.Single(world.Errors, e => e.Contains("MsgHandler::Send refused"));
    }

    [Fact]
    public void ReadsTakeEachKindInOrderAndFailPastTheEnd()
    {
        var body = Convert.FromHexString("FF" + "FFFF" + "FFFF" + "FEFFFFFF" + "FFFFFFFF" + "FEFFFFFFFFFFFFFF" + "0100000000000080" + "0000803F" + "000000000000F83F" + "4142004300000000" + "5A");
        mh.SetRecvMsg(1, new MessageReader(body));
        Assert.True(mh.ReadResult());
        Assert.Equal(255, mh.ReadChar());
        Assert.Equal(-1, mh.ReadShort());
        Assert.Equal(65535, mh.ReadUShort());
        Assert.Equal(-2, mh.ReadInt());
        Assert.Equal(4294967295u, mh.ReadUInt());
        Assert.Equal(-2d, mh.ReadLL());
        Assert.Equal(9223372036854775809d, mh.ReadULL());   // all eight bytes
        Assert.Equal(1f, mh.ReadFloat());
        Assert.Equal(1.5, mh.ReadDouble());
        Assert.Equal("AB", mh.ReadStrN(8));
        Assert.Equal("Z", mh.ReadStrN(100));                  // fewer remain: the rest
        Assert.Throws<EndOfStreamException>(() => mh.ReadChar());
        Assert.Throws<ArgumentOutOfRangeException>(() => mh.ReadStrN(-1));
    }

    [Fact]
    public void InvalidUtf8BecomesReplacementCharacters()
    {
        mh.SetRecvMsg(1, new MessageReader([0x41, 0xFF, 0x42, 0x00]));
        Assert.Equal("A\uFFFDB", mh.ReadStrN(4));
    }
}
