/*
 * Turns typed fields into message bytes and back for the scripts, through one shared instance.
 * Outgoing, WriteBegin resets the body, the Write methods append at a moving index, and Send
 * passes type and body to the network manager; a field that does not fit blocks Send until the
 * next WriteBegin. Incoming, the manager makes a reader current before it calls the receive
 * handler, and each Read method takes the next field from it, so fields must be read in the order
 * they were written.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The message codec the scripts use: compose an outgoing body field by field into one reused
/// buffer and send it to a connection; read the typed fields of the message being delivered.
/// All values little-endian, texts UTF-8. Main thread only.
/// </summary>
[LuaClass]
public sealed class MsgHandler
{
    /// <summary>
    /// Bounds the body alone: the type travels beside it, and the connection adds the length and
    /// the type when it builds the frame. A body of exactly 131072 bytes still fits.
    /// </summary>
    public const int MAX_MSG_LENGTH = 131072;

    private static MsgHandler? s_mh;

    private int m_read_count;
    private bool m_read_result;
    private MessageReader? m_recv_buff_reader;
    /// <summary>
    /// Not part of the body and not touched by WriteBegin, so it stays in force for later messages
    /// until it is set again.
    /// </summary>
    private ushort m_send_msg_type;
    private readonly byte[] m_send_msg = new byte[MAX_MSG_LENGTH];
    private int m_send_msg_body_index;
    private int m_write_count;
    private readonly byte[] charHolder = new byte[1];
    private NetworkManager? m_NetMgr;
    /// <summary>
    /// Set by a refused write and cleared only by WriteBegin, so a later field that does fit can't
    /// make an incomplete body sendable.
    /// </summary>
    private bool m_send_msg_invalid;

    private MsgHandler() { }

    public static MsgHandler getInstance() => s_mh ??= new MsgHandler();

    private NetworkManager? netMgr
    {
        get
        {
            // The cached manager may have been destroyed since the last send, so it is looked up
            // again whenever it is no longer alive; with none alive the result is null and Send
            // returns false.
            if (!EngineObject.IsAlive(m_NetMgr)) m_NetMgr = NetworkManager.Singleton();
            return EngineObject.IsAlive(m_NetMgr) ? m_NetMgr : null;
        }
    }

    // ----- receiving -----

    public void SetRecvMsg(ushort cmd, MessageReader dataReader)
    {
        m_recv_buff_reader?.Close();
        m_recv_buff_reader = dataReader;
        m_read_count = 0;
        m_read_result = true;
    }

    /// <summary>
    /// <see cref="SetRecvMsg"/> for the network manager's delivery reader, which every delivered
    /// message shares: re-pointed at this message, it is current already when the one before was.
    /// </summary>
    internal void SetDeliveredMsg(MessageReader dataReader)
    {
        var previous = m_recv_buff_reader;
        // The shared reader already shows the new message when it arrives here, so closing it
        // would let go of the message about to be read. Only a different reader, left by
        // SetRecvMsg, is closed.
        if (!ReferenceEquals(previous, dataReader))
        {
            previous?.Close();
            m_recv_buff_reader = dataReader;
        }
        m_read_count = 0;
        m_read_result = true;
    }

    private MessageReader Reader
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var r = m_recv_buff_reader;
            if (r is null) NoMessage();
            // Counted before the read itself, so a read that throws has been counted too.
            m_read_count++;
            return r;
        }
    }

    /// <summary>
    /// The throw sits outside the Reader getter to keep that small enough to inline; the attribute
    /// tells the compiler that the reader is not null after the check.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void NoMessage() => throw new InvalidOperationException("There is no received message to read.");

    public int ReadChar() => Reader.ReadByte();
    public int ReadUChar() => Reader.ReadByte();
    public short ReadShort() => Reader.ReadInt16();
    public ushort ReadUShort() => Reader.ReadUInt16();
    public int ReadInt() => Reader.ReadInt32();
    public uint ReadUInt() => Reader.ReadUInt32();
    /// <summary>
    /// Converted to double, so exact only up to 2^53: 9007199254740993 comes back as
    /// 9007199254740992.
    /// </summary>
    public double ReadLL() => Reader.ReadInt64();

    /// <summary>An unsigned 64-bit field: reads all 8 bytes (a double loses precision past 2^53).</summary>
    public double ReadULL() => Reader.ReadUInt64();

    public float ReadFloat() => Reader.ReadSingle();
    public double ReadDouble() => Reader.ReadDouble();
    public string ReadStrN(int str_len) => Reader.ReadFixedText(str_len);
    public bool ReadResult() => m_read_result;

    // ----- composing and sending -----

    public void SetSendMsgType(ushort msg_type) => m_send_msg_type = msg_type;
    public ushort GetSendMsgType() => m_send_msg_type;

    /// <summary>
    /// Old bytes stay in the buffer; only the index decides what counts as body.
    /// </summary>
    public void WriteBegin()
    {
        m_send_msg_body_index = 0;
        m_write_count = 0;
        m_send_msg_invalid = false;
    }

    public void WriteChar(byte value)
    {
        charHolder[0] = value;
        WriteNum("byte", charHolder);
    }

    public void WriteUChar(byte value) => WriteChar(value);

    public void WriteShort(short value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, value); WriteNum("int16", b); }
    public void WriteUShort(ushort value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, value); WriteNum("uint16", b); }
    public void WriteInt(int value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, value); WriteNum("int32", b); }
    public void WriteUInt(uint value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, value); WriteNum("uint32", b); }
    public void WriteLL(long value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, value); WriteNum("int64", b); }
    public void WriteFloat(float value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, value); WriteNum("float", b); }
    public void WriteDouble(double value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, value); WriteNum("double", b); }

    /// <summary>
    /// Appends the bytes whole or not at all. With the index at 131070, a 4-byte field would end at
    /// 131074, so it is refused, the index stays, and the body is marked invalid.
    /// </summary>
    private bool WriteNum(string typeName, ReadOnlySpan<byte> bytes)
    {
        if (m_send_msg_body_index + bytes.Length > MAX_MSG_LENGTH)
        {
            Log.Error(string.Format("LL_ERROR: MsgHandler::WRITENUM {0} length error:msg_type[{1}] error_field[{2}]", typeName, m_send_msg_type, m_write_count + 1));
            m_send_msg_invalid = true;
            return false;
        }
        bytes.CopyTo(m_send_msg.AsSpan(m_send_msg_body_index));
        m_send_msg_body_index += bytes.Length;
        m_write_count++;
        return true;
    }

    /// <summary>
    /// Writes a fixed-width field: "abc" with max_len 8 gives 3 bytes of text and 5 zeros, and the
    /// index moves by 8. The limit counts UTF-8 bytes, not characters, and longer text is refused,
    /// not cut.
    /// </summary>
    public bool WriteStrN(string? str, int max_len)
    {
        if (str is null || max_len < 1) return false;
        // Added as long, since a huge max_len would overflow int and slip past the bound.
        if (m_send_msg_body_index + (long)max_len > MAX_MSG_LENGTH)
        {
            Log.Error(string.Format("LL_ERROR: MsgHandler::WriteStrN length error:msg_type[{0}] error_field[{1}] 0", m_send_msg_type, m_write_count + 1));
            m_send_msg_invalid = true;
            return false;
        }
        var bytes = Encoding.UTF8.GetBytes(str);
        if (bytes.Length > max_len)
        {
            Log.Error(string.Format("LL_ERROR: MsgHandler::WriteStrN length error:msg_type[{0}] error_field[{1}] 1", m_send_msg_type, m_write_count + 1));
            m_send_msg_invalid = true;
            return false;
        }
        bytes.CopyTo(m_send_msg, m_send_msg_body_index);
        // The buffer is reused, so without this the padding would carry bytes of earlier messages.
        Array.Clear(m_send_msg, m_send_msg_body_index + bytes.Length, max_len - bytes.Length);
        m_send_msg_body_index += max_len;
        m_write_count++;
        return true;
    }

    /// <summary>
    /// Writes an int32 byte count, then the text: "abc" takes 7 bytes of body and returns 3. The
    /// prefix is not in the result, so an empty text returns 0 although its 4 bytes are written.
    /// </summary>
    public int WriteStr(string? str)
    {
        if (str is null) return 0;
        var bytes = Encoding.UTF8.GetBytes(str);
        if (m_send_msg_body_index + 4L + bytes.Length > MAX_MSG_LENGTH)
        {
            Log.Error(string.Format("LL_ERROR: MsgHandler::WriteStr length error:msg_type[{0}] error_field[{1}] 0", m_send_msg_type, m_write_count + 1));
            m_send_msg_invalid = true;
            return 0;
        }
        // The check above covers prefix and text together, so this write can't be refused; it also
        // counts the field.
        WriteInt(bytes.Length);
        bytes.CopyTo(m_send_msg, m_send_msg_body_index);
        m_send_msg_body_index += bytes.Length;
        return bytes.Length;
    }

    /// <summary>
    /// Sends the composed body to a connection. A body with a refused write since
    /// <see cref="WriteBegin"/> is not sent: that would put a malformed message on the wire.
    /// </summary>
    public bool Send(uint netid)
    {
        if (m_send_msg_invalid)
        {
            Log.Error(string.Format("LL_ERROR: MsgHandler::Send refused: a field of msg_type[{0}] did not fit, the body is not sent", m_send_msg_type));
            return false;
        }
        var mgr = netMgr;
        if (mgr is null) return false;
        // The connection copies the body into a frame of its own before returning, so the buffer
        // may be refilled at once, even while that frame waits to be written.
        return mgr.send(netid, m_send_msg_type, m_send_msg, m_send_msg_body_index);
    }

    /// <summary>The composed body so far (for tests and tools).</summary>
    internal ReadOnlySpan<byte> Body => m_send_msg.AsSpan(0, m_send_msg_body_index);
}
