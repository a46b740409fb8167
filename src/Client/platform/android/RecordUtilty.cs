using System.Buffers.Binary;
using Engine.Platform.Speex;

namespace Tavrin;

/// <summary>The voice recorder's codec calls (Speex narrow band) and its packet form.</summary>
public static partial class RecordUtilty
{
    private static SpeexEncoder? speexEnc;

    private static SpeexEncoder Encoder => speexEnc ??= new SpeexEncoder();

    /// <summary>Encodes a whole chunk; the buffer has one byte per sample and <paramref name="length"/> is the encoded count.</summary>
    public static byte[] SpeexCompress(float[] samples, out int length)
    {
        var shorts = new short[samples.Length];
        ToShortArray(samples, shorts);
        var bytes = new byte[samples.Length];
        length = Encoder.Encode(shorts, bytes);
        return bytes;
    }

    /// <summary>Decodes the first <paramref name="dataLength"/> bytes into as many samples as the byte buffer is long.</summary>
    public static float[] DeCompress(SpeexDecoder decoder, byte[] data, int dataLength)
    {
        var shorts = new short[data.Length];
        decoder.Decode(data.AsSpan(0, Math.Clamp(dataLength, 0, data.Length)), shorts);
        var floats = new float[data.Length];
        ToFloatArray(shorts, floats, shorts.Length);
        return floats;
    }

    public static byte[] Serializer(ViChatPacket packet)
    {
        var bytes = new byte[8 + packet.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, packet.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), packet.DataLength);
        packet.Data.AsSpan(0, packet.Length).CopyTo(bytes.AsSpan(8));
        return bytes;
    }

    /// <summary>Reads the packet at the offset; a packet that does not fit the bytes or whose lengths are not a sound chunk is an error.</summary>
    public static ViChatPacket DeSerializer(byte[] bytes, int offset)
    {
        if (offset < 0 || (long)offset + 8 > bytes.Length)
            throw new InvalidDataException($"record: a packet header at {offset} runs past the end ({bytes.Length} bytes)");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset));
        int dataLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 4));
        if (length < 0 || dataLength < 0 || length > dataLength || dataLength % 160 != 0)
            throw new InvalidDataException($"record: the packet at {offset} has Length {length} and DataLength {dataLength}");
        if ((long)offset + 8 + length > bytes.Length)
            throw new InvalidDataException($"record: the packet at {offset} runs past the end ({bytes.Length} bytes)");
        return new ViChatPacket { Length = length, DataLength = dataLength, Data = bytes.AsSpan(offset + 8, length).ToArray() };
    }

    /// <summary>Float samples to 16-bit: trunc(x × 32767) clamped; nothing when the output is shorter than the input.</summary>
    public static void ToShortArray(float[] input, short[] output)
    {
        if (output.Length < input.Length)
            return;
        for (int i = 0; i < input.Length; i++)
            output[i] = (short)Math.Clamp((int)Math.Clamp(input[i] * 32767f, int.MinValue, int.MaxValue), short.MinValue, short.MaxValue);
    }

    /// <summary>16-bit samples to floats (s / 32767); nothing when either array is shorter than the count.</summary>
    public static void ToFloatArray(short[] input, float[] output, int count)
    {
        if (input.Length < count || output.Length < count)
            return;
        for (int i = 0; i < count; i++)
            output[i] = input[i] / 32767f;
    }
}
