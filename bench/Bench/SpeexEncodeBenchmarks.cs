/*
 * Encodes one synthetic signal by two routes and returns the bytes each one counts. Setup fills
 * the float samples and their 16-bit copy, then prepares a native encoder and bit buffer that
 * serve the direct route alone. LibspeexDirect walks the 16-bit copy through pinned pointers,
 * while Recorder passes each float chunk through the resample, compress and serialise calls.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Tavrin;

namespace Bench;

/// <summary>
/// One minute of 8 kHz audio encoded in 1600-sample chunks: through the recorder's chunk path
/// (resample copy, float to 16-bit, Speex, packet bytes) beside calling libspeex directly on the
/// same 16-bit buffer (goal: within 1.2x).
/// </summary>
[PrintRatio]
public unsafe class SpeexEncodeBenchmarks
{
    private const int Chunk = 1600;
    private const int Samples = 8000 * 60;
    private float[] audio = [];
    private short[] pcm = [];
    private IntPtr encoder, bits;
    private readonly byte[] output = new byte[Chunk];

    [GlobalSetup]
    public void Setup()
    {
        audio = new float[Samples];
        pcm = new short[Samples];
        for (int i = 0; i < Samples; i++)
        {
            // The two amplitudes add up to at most 0.5, so the scaled sample stays within 16,384
            // either way and fits a short.
            audio[i] = 0.4f * MathF.Sin(2 * MathF.PI * 440 * i / 8000f) + 0.1f * MathF.Sin(2 * MathF.PI * 1320 * i / 8000f);
            pcm[i] = (short)(audio[i] * 32767);
        }
        encoder = speex_encoder_init(speex_lib_get_mode(0));
        // The bit buffer lives in unmanaged memory because libspeex keeps using its address
        // between calls. AllocHGlobal does not clear the block, so it is zeroed before the init
        // call.
        bits = Marshal.AllocHGlobal(128);
        new Span<byte>((void*)bits, 128).Clear();
        speex_bits_init(bits);
    }

    [Benchmark(Baseline = true)]
    public int LibspeexDirect()
    {
        int total = 0;
        fixed (short* p = pcm)
        fixed (byte* o = output)
        {
            for (int chunk = 0; chunk < Samples; chunk += Chunk)
            {
                // Empties the buffer so that the write below returns this chunk's frames alone:
                // 1600 / 160 = 10. The encoder itself is not reset and carries its state into the
                // next chunk.
                speex_bits_reset(bits);
                for (int f = 0; f < Chunk; f += 160)
                    speex_encode_int(encoder, p + chunk + f, bits);
                total += speex_bits_write(bits, o, output.Length);
            }
        }
        return total;
    }

    [Benchmark]
    public int Recorder()
    {
        int total = 0;
        var chunk = new float[Chunk];
        var resampled = new float[Chunk];
        for (int at = 0; at < Samples; at += Chunk)
        {
            // 480,000 samples divide into exactly 300 chunks, so the last copy is full and stays
            // inside the array.
            Array.Copy(audio, at, chunk, 0, Chunk);
            RecordData.Resample(chunk, resampled);
            var encoded = RecordUtilty.SpeexCompress(resampled, out int length);
            total += RecordUtilty.Serializer(new RecordUtilty.ViChatPacket { Data = encoded, Length = length, DataLength = Chunk }).Length - 8;
        }
        return total;
    }

    [DllImport("libspeex.so.1")] private static extern IntPtr speex_lib_get_mode(int mode);
    [DllImport("libspeex.so.1")] private static extern IntPtr speex_encoder_init(IntPtr mode);
    [DllImport("libspeex.so.1")] private static extern int speex_encode_int(IntPtr state, short* input, IntPtr bits);
    [DllImport("libspeex.so.1")] private static extern void speex_bits_init(IntPtr bits);
    [DllImport("libspeex.so.1")] private static extern void speex_bits_reset(IntPtr bits);
    [DllImport("libspeex.so.1")] private static extern int speex_bits_write(IntPtr bits, byte* bytes, int maxLength);
}
