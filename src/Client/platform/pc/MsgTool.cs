using System.Buffers.Binary;
using System.Text;

namespace QQPC;

/// <summary>The pipe's small message tool: reads payload texts and integers and holds the payload to send (empty at start).</summary>
public sealed class MsgTool
{
    public const int MAX_MSG_LENGTH = 65536;

    private static MsgTool? instance;

    /// <summary>The payload the next <see cref="Send"/> sends.</summary>
    public byte[] m_send_msg = [];

    public static MsgTool getInstance() => instance ??= new MsgTool();

    public string ReadStr(byte[] data) => Encoding.ASCII.GetString(data ?? []);

    /// <summary>The signed 32-bit little-endian integer at offset 0; fewer than 4 bytes is an error.</summary>
    public int ReadInt(byte[] data)
    {
        if (data is null || data.Length < 4)
            throw new ArgumentException("an integer needs 4 bytes, the payload has " + (data?.Length ?? 0));
        return BinaryPrimitives.ReadInt32LittleEndian(data);
    }

    public void WriteNull() => m_send_msg = [];

    public void Send(int cmd, NamedPipeClient? client)
    {
        client?.SendMsg(cmd, m_send_msg);
    }
}
