using System.Buffers.Binary;
using System.Text;

namespace SampleServer;

/// <summary>Little-endian field writing and reading as the game's wire format has them.</summary>
public static class Wire
{
    /// <summary>A server-to-client frame: int32 length of what follows, uint16 command, uint16 0, body.</summary>
    public static byte[] ServerFrame(ushort command, ReadOnlySpan<byte> body)
    {
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + body.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), command);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(6), 0);
        body.CopyTo(frame.AsSpan(8));
        return frame;
    }

    /// <summary>A client-to-server frame: int32 length (body + 2), int16 message type, body.</summary>
    public static byte[] ClientFrame(short type, ReadOnlySpan<byte> body)
    {
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 2 + body.Length);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), type);
        body.CopyTo(frame.AsSpan(6));
        return frame;
    }

    /// <summary>UTF-8 text in a fixed-width field, zero padded; false when it does not fit.</summary>
    public static bool TryWriteStrN(BinaryWriter w, string text, int width)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > width) return false;
        w.Write(bytes);
        w.Write(new byte[width - bytes.Length]);
        return true;
    }

    /// <summary>The text of a fixed-width field up to its first zero byte.</summary>
    public static string ReadStrN(BinaryReader r, int width)
    {
        var bytes = r.ReadBytes(width);
        if (bytes.Length < width) throw new EndOfStreamException();
        int end = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, end < 0 ? bytes.Length : end);
    }

    /// <summary>An int32 byte count, then that many UTF-8 bytes.</summary>
    public static void WriteCounted(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    public static string ReadCounted(BinaryReader r, int maxBytes)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > maxBytes) throw new InvalidDataException($"text of {n} bytes");
        var bytes = r.ReadBytes(n);
        if (bytes.Length < n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }
}
