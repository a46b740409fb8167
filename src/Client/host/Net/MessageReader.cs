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
    private int offset;
    private int length;
    private int position;
    private bool closed;

    /// <summary>Where the delivery reader gives back its holds on frame blocks; none for a reader made from given bytes.</summary>
    private readonly DeliveredMessages? pool;

    /// <summary>The frame block the delivery reader reads in place, let go when it is closed or re-pointed.</summary>
    private FrameBlock? block;

    public MessageReader(byte[] data)
    {
        this.data = data;
        length = data.Length;
    }

    internal MessageReader(DeliveredMessages pool)
    {
        this.pool = pool;
        closed = true;
    }

    public int Length => length;

    public int Position => position;

    public int Remaining => Length - position;

    /// <summary>
    /// Makes the delivery reader read <paramref name="count"/> bytes of a frame block in place, from
    /// the start, open again if it was closed; the message it showed until now lets go of its block.
    /// </summary>
    internal void View(FrameBlock frames, int start, int count)
    {
        var held = block;
        if (held is not null) pool!.Release(held);
        if (!ReferenceEquals(held, frames))
        {
            block = frames;
            data = frames.Data;
        }
        offset = start;
        length = count;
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
        return new ReadOnlySpan<byte>(bytes, offset + at, count);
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
    /// Releases the bytes; later reads fail. A delivered message lets go of its frame block here,
    /// so the block is not filled again while the message is read.
    /// </summary>
    public void Close()
    {
        if (closed) return; // the block is let go once only
        closed = true;
        length = position = offset = 0;
        data = null;
        var frames = block;
        block = null;
        if (frames is not null) pool!.Release(frames);
    }
}
