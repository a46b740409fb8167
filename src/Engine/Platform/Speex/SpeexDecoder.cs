/*
 * Turns Speex narrow-band bytes into 16-bit samples through one native decoder state and one bit
 * buffer, both owned here. The constructor makes the state and asks the codec for its frame size,
 * which sets the step of each Decode call. The state lives across calls, so the packets of one
 * stream belong in one instance, in order.
 */
namespace Engine.Platform.Speex;

/// <summary>A Speex narrow-band decoder; perceptual enhancement on unless asked otherwise. Not thread-safe.</summary>
public sealed unsafe class SpeexDecoder : IDisposable
{
    private IntPtr state;
    private readonly SpeexBits bits = new();

    public SpeexDecoder(bool enhancement = true)
    {
        state = SpeexNative.speex_decoder_init(SpeexNative.speex_lib_get_mode(SpeexNative.ModeNarrowband));
        if (state == IntPtr.Zero)
            throw new InvalidOperationException("speex: the narrow-band decoder could not be made");
        int on = enhancement ? 1 : 0, frame;
        SpeexNative.speex_decoder_ctl(state, SpeexNative.SetEnhancement, &on);
        SpeexNative.speex_decoder_ctl(state, SpeexNative.GetFrameSize, &frame);
        FrameSize = frame;
    }

    public int FrameSize { get; }

    /// <summary>Decodes the encoded bytes into <paramref name="output"/>, whole frames only; frames the bytes run out for stay silent.</summary>
    public void Decode(ReadOnlySpan<byte> encoded, Span<short> output)
    {
        ObjectDisposedException.ThrowIf(state == IntPtr.Zero, this);
        fixed (byte* e = encoded)
            SpeexNative.speex_bits_read_from(bits.Handle, e, encoded.Length);
        var frame = new short[FrameSize];
        bool ended = false;
        fixed (short* f = frame)
        {
            // With 160-sample frames, an output of 400 gets samples 0 to 319, and the last 80 keep
            // what they held.
            for (int i = 0; i + FrameSize <= output.Length; i += FrameSize)
            {
                // A nonzero result ends decoding for the rest of this call; later frames are
                // cleared without asking the codec again.
                if (!ended && SpeexNative.speex_decode_int(state, bits.Handle, f) != 0)
                    ended = true;
                if (ended)
                    output.Slice(i, FrameSize).Clear();
                else
                    frame.CopyTo(output.Slice(i, FrameSize));
            }
        }
    }

    public void Dispose()
    {
        if (state == IntPtr.Zero)
            return;
        SpeexNative.speex_decoder_destroy(state);
        bits.Dispose();
        state = IntPtr.Zero;
    }
}
