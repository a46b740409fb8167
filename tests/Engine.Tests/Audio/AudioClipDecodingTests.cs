/*
 * Checks how AudioClip.Decode turns WAV and Ogg bytes into sample data, and how it refuses bad
 * input with a null clip and an error text. WAV input is built in memory by a small writer, while
 * the Ogg case patches a fixture file and recomputes its page checksum. The remaining tests cover
 * reads and writes outside a clip's frames.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipDecodingTests
{
    /// <summary>
    /// Builds a minimal RIFF file: an optional LIST chunk, a 16-byte fmt chunk, then the data
    /// chunk. The RIFF size stays 0, so tests using this helper also require the decoder to cope
    /// without it.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool junkChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (junkChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The size field says 3 while 4 bytes follow, as RIFF pads chunks to an even length. A
            // reader that skips only 3 bytes would look for the next chunk one byte early.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Columns are format tag (1 is integer PCM, 3 is float), bits, raw bytes and expected samples.
    /// 8-bit data is unsigned around 128, so 255 gives 127/128. Wider integers are signed
    /// little-endian: 00 00 C0 is -4194304, and divided by 8388608 that is -0.5.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Formats => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127f / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x40, 0xFF, 0x7F], [-1f, 0.5f, 32767f / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0xC0], [-1f, -0.5f] },
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), [0.25f, -0.75f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WavSamplesOfEachFormatBecomeFloats(ushort format, ushort bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.Decode("w", Wav(format, 1, 8000, bits, data, junkChunk: true), out var error);
        Assert.True(clip is not null, error);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        Assert.Equal(expected, samples);
        Assert.Equal(8000, clip.Frequency);
    }

    [Fact]
    public void StereoWavKeepsItsChannelsAndLength()
    {
        // One second of silence: 44100 frames of 2 channels at 2 bytes. Samples must therefore
        // count frames, not the 88200 single values.
        var data = new byte[44100 * 2 * 2];
        var clip = AudioClip.Decode("s", Wav(1, 2, 44100, 16, data), out _)!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Samples);
        Assert.Equal(1f, clip.Length, 5);
        Assert.Equal("s", clip.Name);
    }

    [Theory]
    [InlineData("not audio at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata")]
    [InlineData("OggS this is no vorbis stream")]
    public void DamagedOrUnknownDataGivesAnErrorText(string text)
    {
        var clip = AudioClip.Decode("bad", Encoding.ASCII.GetBytes(text), out var error);
        Assert.Null(clip);
        Assert.Contains("'bad'", error);
    }

    /// <summary>
    /// Read as a signed int, the first size is -16. The second stays positive but overflows an int
    /// once a position of 16 or more is added.
    /// </summary>
    [Theory]
    [InlineData(0xFFFF_FFF0u)]
    [InlineData(0x7FFF_FFF0u)]
    public void AChunkClaimingMoreThanTheFileIsAnErrorNotACrash(uint claimed)
    {
        var bytes = Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk\0\0\0\0abcdefgh");
        // Bytes 16 to 19 are the size field of the junk chunk, after the 12-byte RIFF header and
        // the 4-byte chunk name.
        BitConverter.TryWriteBytes(bytes.AsSpan(16), claimed);
        var clip = AudioClip.Decode("long", bytes, out var error);
        Assert.Null(clip);
        Assert.Contains("no data chunk", error);
    }

    /// <summary>
    /// The first length is plausible enough to decode, yet as floats it would need 40 MB even in
    /// mono, more than the 32 MB allowed below. The third no longer fits an int.
    /// </summary>
    [Theory]
    [InlineData(10_000_000L, true)]
    [InlineData(1L << 30, false)]
    [InlineData(2_200_000_000L, false)]
    [InlineData(1L << 40, false)]
    public void AnOggWhoseLastPageClaimsAHugeLengthReservesNothingLarge(long granule, bool decodes)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content/Fixtures/tone.ogg"));
        // Latin-1 maps each byte to one character, so the string index is also the byte offset of
        // the last page.
        int last = Encoding.Latin1.GetString(bytes).LastIndexOf("OggS", StringComparison.Ordinal);
        int segments = bytes[last + 26];
        int length = 27 + segments;
        // Byte 26 holds the number of segments and the table from byte 27 their sizes. Header,
        // table and segments together give the page length that the checksum covers.
        for (int i = 0; i < segments; i++) length += bytes[last + 27 + i];
        BitConverter.TryWriteBytes(bytes.AsSpan(last + 6), granule);
        // An Ogg checksum is computed with its own field set to zero, so the field is cleared
        // before the new value is written. Without a matching checksum the page could be rejected
        // before its length is looked at.
        BitConverter.TryWriteBytes(bytes.AsSpan(last + 22), 0u);
        BitConverter.TryWriteBytes(bytes.AsSpan(last + 22), OggCrc(bytes.AsSpan(last, length)));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clip = AudioClip.Decode("tone", bytes, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 32 << 20, $"{allocated} bytes allocated");
        if (decodes) Assert.True(clip is not null, error);
        else Assert.Contains("more samples than its data can hold", error);
    }

    /// <summary>
    /// Bitwise CRC-32 with the top bit first, starting at 0 and with no final inversion, as Ogg
    /// pages use. The common zip CRC would give another value.
    /// </summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000_0000) != 0 ? (crc << 1) ^ 0x04C1_1DB7 : crc << 1;
        }
        return crc;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue / 2 + 1)]
    [InlineData(int.MaxValue)]
    public void ReadingOrWritingPastTheClipIsRefused(int offsetFrames)
    {
        // Eight values in 2 channels make 4 frames, so offset 5 lies past the end. Offset
        // 1073741824 times 2 channels overflows an int, which a check done after the
        // multiplication would miss.
        var clip = AudioClip.Create("c", 2, 8000, new float[8]);
        var buffer = new float[4];
        Assert.False(clip.GetData(buffer, offsetFrames));
        Assert.False(clip.SetData(buffer, offsetFrames));
    }

    [Fact]
    public void UnsupportedChannelCountsAreRefused()
    {
        // Twelve bytes are exactly one 16-bit frame of 6 channels, so only the channel count is
        // left to object to.
        var clip = AudioClip.Decode("six", Wav(1, 6, 44100, 16, new byte[12]), out var error);
        Assert.Null(clip);
        Assert.Contains("6 channels", error);
    }
}
