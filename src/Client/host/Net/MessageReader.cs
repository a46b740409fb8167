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
    private int position;

    public MessageReader(byte[] data) => this.data = data;

    public int Length => data?.Length ?? 0;

    public int Position => position;

    public int Remaining => Length - position;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int count)
    {
        var bytes = data;
        int at = position;
        if (bytes is null || (uint)count > (uint)(bytes.Length - at)) Fail(count);
        position = at + count;
        return new ReadOnlySpan<byte>(bytes, at, count);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(int count)
    {
        if (data is null) throw new InvalidOperationException("The message has been closed.");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "A read length can't be negative.");
        throw new EndOfStreamException($"Read of {count} bytes at {position} goes past the end of the {data.Length}-byte message.");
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

    /// <summary>Releases the bytes; later reads fail.</summary>
    public void Close() => data = null;
}
