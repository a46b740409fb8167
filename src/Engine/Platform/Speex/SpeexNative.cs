/*
 * Binds the native Speex library for the encoder, decoder and bit-buffer classes. States and modes
 * travel as opaque pointers: a mode from speex_lib_get_mode makes a state, which must go back to
 * the destroy call of its own kind. Frames pass between samples and bytes through a SpeexBits
 * record.
 */
using System.Runtime.InteropServices;

namespace Engine.Platform.Speex;

/// <summary>The few calls of Debian's libspeex.so.1 (package libspeex1) the codec classes make.</summary>
internal static unsafe class SpeexNative
{
    private const string Lib = "libspeex.so.1";

    public const int ModeNarrowband = 0;
    /// <summary>
    /// Request codes for the ctl calls, where the code decides what the value pointer means; both
    /// of these take the address of an int.
    /// </summary>
    public const int SetEnhancement = 0;
    public const int GetFrameSize = 3;

    /// <summary>Bytes kept for one SpeexBits record (48 on 64-bit Linux, with room to spare).</summary>
    public const int BitsSize = 128;

    [DllImport(Lib)] public static extern IntPtr speex_lib_get_mode(int mode);
    [DllImport(Lib)] public static extern IntPtr speex_encoder_init(IntPtr mode);
    [DllImport(Lib)] public static extern void speex_encoder_destroy(IntPtr state);
    [DllImport(Lib)] public static extern int speex_encoder_ctl(IntPtr state, int request, void* value);
    [DllImport(Lib)] public static extern int speex_encode_int(IntPtr state, short* input, IntPtr bits);
    [DllImport(Lib)] public static extern IntPtr speex_decoder_init(IntPtr mode);
    [DllImport(Lib)] public static extern void speex_decoder_destroy(IntPtr state);
    [DllImport(Lib)] public static extern int speex_decoder_ctl(IntPtr state, int request, void* value);
    [DllImport(Lib)] public static extern int speex_decode_int(IntPtr state, IntPtr bits, short* output);
    [DllImport(Lib)] public static extern void speex_bits_init(IntPtr bits);
    [DllImport(Lib)] public static extern void speex_bits_destroy(IntPtr bits);
    [DllImport(Lib)] public static extern void speex_bits_reset(IntPtr bits);
    /// <summary>
    /// Returns the number of bytes written, at most maxLength; Encode hands this on as its result.
    /// </summary>
    [DllImport(Lib)] public static extern int speex_bits_write(IntPtr bits, byte* bytes, int maxLength);
    [DllImport(Lib)] public static extern void speex_bits_read_from(IntPtr bits, byte* bytes, int length);
}
