using System.Buffers.Binary;
using System.Text;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The bytes of one received game-server message (without its 4-byte length) with a read
/// position, reading little-endian values. Reading past the end throws, which a script sees as
/// a Lua error.
/// </summary>
[LuaClass]
public sealed class MessageReader
{
    private byte[]? data;
    private int length;
    private int position;
    private bool closed;

    /// <summary>The free list this reader goes back to when closed; none for a reader made from given bytes.</summary>
    private readonly MessageReaderPool? pool;

    public MessageReader(byte[] data)
    {
        this.data = data;
        length = data.Length;
    }

    internal MessageReader(MessageReaderPool pool, int capacity)
    {
        this.pool = pool;
        data = new byte[capacity];
    }

    public int Length => length;

    public int Position => position;

    public int Remaining => Length - position;

    /// <summary>The reader's own storage, kept between uses of a pooled reader.</summary>
    internal int Capacity => data?.Length ?? 0;

    /// <summary>Makes a pooled reader hold a copy of <paramref name="bytes"/>, read from the start.</summary>
    internal void Fill(ReadOnlySpan<byte> bytes)
    {
        if (data is null || data.Length < bytes.Length) data = new byte[bytes.Length];
        bytes.CopyTo(data);
        length = bytes.Length;
        position = 0;
        closed = false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int count)
    {
        var bytes = data;
        int at = position;
        if (bytes is null || (uint)count > (uint)(length - at)) Fail(count);
        position = at + count;
        return new ReadOnlySpan<byte>(bytes, at, count);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(int count)
    {
        if (data is null || closed) throw new InvalidOperationException("The message has been closed.");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "A read length can't be negative.");
        throw new EndOfStreamException($"Read of {count} bytes at {position} goes past the end of the {length}-byte message.");
    }

    public byte ReadByte() => Take(1)[0];
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// Up to <paramref name="count"/> bytes (the rest when fewer remain) as UTF-8 text ending at the
    /// first zero byte; invalid sequences become U+FFFD.
    /// </summary>
    public string ReadFixedText(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "A text length can't be negative.");
        var bytes = Take(Math.Min(count, Remaining));
        int zero = bytes.IndexOf((byte)0);
        return Encoding.UTF8.GetString(zero < 0 ? bytes : bytes[..zero]);
    }

    /// <summary>
    /// Releases the bytes; later reads fail. A reader of a connection goes back to that
    /// connection's free list here, so it is filled again only once nobody reads it any more.
    /// </summary>
    public void Close()
    {
        if (closed) return; // back in the free list once only
        closed = true;
        length = position = 0;
        if (pool is null) data = null;
        else pool.Return(this);
    }
}
