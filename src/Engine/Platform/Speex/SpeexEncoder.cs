namespace Engine.Platform.Speex;

/// <summary>A Speex narrow-band encoder (8 kHz, 160-sample frames) with the codec's default settings. Not thread-safe.</summary>
public sealed unsafe class SpeexEncoder : IDisposable
{
    private IntPtr state;
    private readonly SpeexBits bits = new();

    public SpeexEncoder()
    {
        state = SpeexNative.speex_encoder_init(SpeexNative.speex_lib_get_mode(SpeexNative.ModeNarrowband));
        if (state == IntPtr.Zero)
            throw new InvalidOperationException("speex: the narrow-band encoder could not be made");
        int frame;
        SpeexNative.speex_encoder_ctl(state, SpeexNative.GetFrameSize, &frame);
        FrameSize = frame;
    }

    /// <summary>Samples per codec frame (160).</summary>
    public int FrameSize { get; }

    /// <summary>Encodes whole frames of samples into <paramref name="output"/>; returns the bytes written. A partial frame is an error.</summary>
    public int Encode(ReadOnlySpan<short> samples, Span<byte> output)
    {
        ObjectDisposedException.ThrowIf(state == IntPtr.Zero, this);
        if (samples.Length % FrameSize != 0)
            throw new ArgumentException($"speex: {samples.Length} samples are not a whole number of {FrameSize}-sample frames", nameof(samples));
        SpeexNative.speex_bits_reset(bits.Handle);
        var frame = new short[FrameSize];
        fixed (short* input = frame)
        {
            for (int i = 0; i < samples.Length; i += FrameSize)
            {
                samples.Slice(i, FrameSize).CopyTo(frame);
                SpeexNative.speex_encode_int(state, input, bits.Handle);
            }
        }
        fixed (byte* o = output)
            return SpeexNative.speex_bits_write(bits.Handle, o, output.Length);
    }

    public void Dispose()
    {
        if (state == IntPtr.Zero)
            return;
        SpeexNative.speex_encoder_destroy(state);
        bits.Dispose();
        state = IntPtr.Zero;
    }
}
