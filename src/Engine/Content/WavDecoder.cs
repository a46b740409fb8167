/*
 * Walks the chunks of a WAVE file, noting the format fields and the span of sample bytes, then
 * converts the samples to interleaved floats. Conversion waits until the walk ends, so the format
 * and data chunks may come in either order. Malformed or unsupported input is reported with
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Content;

/// <summary>Decodes RIFF WAVE files: PCM 8, 16, 24 and 32 bits and 32-bit float.</summary>
internal static class WavDecoder
{
    public static AudioData Decode(byte[] d)
    {
        if (d.Length < 12 || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
            throw new InvalidDataException("not a WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            // A data chunk whose size is negative as an int or too large is cut to the bytes left,
            // so truncated recordings still load.
            if (size < 0 || body + size > d.Length)
            {
                if (id != "data") throw new InvalidDataException($"WAVE chunk '{id}' runs past the end of the file");
                size = d.Length - body;
            }
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("WAVE format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // Extensible format: the actual encoding is the first two bytes of the subformat
                // at offset 24, hence the 26-byte minimum.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                samples = d.AsSpan(body, size);
                haveData = true;
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            pos = body + size + (size & 1);
        }
        if (channels == 0) throw new InvalidDataException("WAVE file has no format chunk");
        if (!haveData) throw new InvalidDataException("WAVE file has no data chunk");
        int bytesPer = bits / 8;
        bool pcm = format == 1 && bytesPer is 1 or 2 or 3 or 4;
        bool flt = format == 3 && bits == 32;
        if (!pcm && !flt) throw new InvalidDataException($"WAVE encoding {format} with {bits} bits is not supported");
        // Drops an incomplete last frame: 10 bytes of 16-bit stereo give 4 samples, not 5.
        int count = samples.Length / bytesPer / channels * channels;
        var output = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128. The 24-bit case fills the top three bytes,
            // then shifts down to extend the sign: FF FF FF becomes -1.
            output[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(s) : bytesPer switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioData(channels, rate, output);
    }
}
