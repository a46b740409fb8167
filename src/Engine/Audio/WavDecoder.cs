/*
 * Turns the bytes of a RIFF WAVE file into an AudioClip of interleaved float samples. Decode walks
 * the chunk list, remembers the fields of the format chunk, and hands the first data chunk it
 * meets to Convert, which checks those fields and scales each sample. Nothing is kept between
 * calls. Bad input that these checks catch comes back as null with a reason in the error text,
 * built by Fail.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 or 32-bit integers, or 32/64-bit floats, one or two channels.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(byte[] b) =>
        b.Length >= 12 && Encoding.ASCII.GetString(b, 0, 4) == "RIFF" && Encoding.ASCII.GetString(b, 8, 4) == "WAVE";

    public static AudioClip? Decode(string name, byte[] b, out string error)
    {
        error = "";
        if (!LooksLikeWav(b)) return Fail(name, "not a RIFF WAVE file", out error);
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            // Kept as a long because a chunk size can reach 4 GiB, which would overflow an int
            // position.
            long end = body + (long)size;
            if (id == "fmt ")
            {
                if (size < 16 || end > b.Length) return Fail(name, "broken format chunk", out error);
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // The extensible tag only says that the real format code sits 24 bytes into the
                // chunk, so it is read from there when the chunk is long enough.
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) return Fail(name, "data chunk before the format chunk", out error);
                // A data chunk that claims more than the file holds is read as far as it goes.
                int length = (int)Math.Min(size, (uint)(b.Length - body));
                return Convert(name, b.AsSpan(body, length), format, channels, rate, bits, out error);
            }
            // Chunks are padded to an even length: a 5-byte body starting at 20 ends at 25, and
            // the next header is at 26.
            long next = end + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        return Fail(name, "no data chunk", out error);
    }

    private static AudioClip? Convert(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits, out string error)
    {
        error = "";
        if (channels is < 1 or > 2) return Fail(name, $"{channels} channels (only 1 or 2 are played)", out error);
        if (rate <= 0) return Fail(name, "sample rate 0", out error);
        int bytesPerSample = bits / 8;
        // Must pass before the division below, since fewer than 8 bits would make bytesPerSample
        // zero.
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!ok) return Fail(name, $"unsupported sample format {format} with {bits} bits", out error);
        // Rounds down to whole frames: 10 bytes of 16-bit stereo give 2 frames and the last 2
        // bytes are dropped.
        int frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, giving -1 up to just under 1; 8-bit data
            // is unsigned around 128. The 24-bit shifts up and back down copy the sign bit: bytes
            // 00 00 80 become -8388608, so -1. Floats pass through unclamped, and the last arm can
            // only be 64-bit float.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.Create(name, channels, rate, samples);
    }

    /// <summary>
    /// Returns null so that a caller can set the error and leave in one statement.
    /// </summary>
    private static AudioClip? Fail(string name, string reason, out string error)
    {
        error = $"Audio clip '{name}': {reason}.";
        return null;
    }
}
