using System.Net.Sockets;

namespace Client.Tests.Host.Net;

/// <summary>A Lua script composes and sends through the codec; the peer answers; the script reads the answer.</summary>
public sealed class MessageRoundTripTests
{
    [Fact]
    public void ALuaComposedMessageGoesOutFramedAndTheAnswerIsReadBack()
    {
        using var h = new NetHarness();
        var (id, peer) = h.Connect();
        h.Lua.DoString($$"""
            local mh = MsgHandler.getInstance()
            mh:SetSendMsgType(300)
            mh:WriteBegin()
            mh:WriteShort(-3)
            mh:WriteStrN('hey', 5)
            mh:WriteLL(2^40)
            sent = mh:Send({{id}})
            onRecv = function(mh, cmd, id)
                seen[#seen + 1] = table.concat({cmd, mh:ReadUShort(), mh:ReadStrN(3), mh:ReadDouble()}, ',')
            end
            """);
        Assert.True((bool)h.Lua.DoString("return sent")[0]!);

        var wire = new byte[6 + 2 + 5 + 8];
        int got = 0;
        peer.ReceiveTimeout = 5000;
        while (got < wire.Length) got += peer.Receive(wire, got, wire.Length - got, SocketFlags.None);
        Assert.Equal("11000000" + "2C01" + "FDFF" + "6865790000" + "0000000000010000", Convert.ToHexString(wire));

        peer.Send(NetHarness.Frame(42, [0x34, 0x12, (byte)'o', (byte)'k', 0, .. BitConverter.GetBytes(0.25)]));
        h.StepUntil(() => h.Seen().Length == 2);
        Assert.Equal("42,4660,ok,0.25", h.Seen()[1]);
        peer.Close();
    }
}
