using System.Runtime.InteropServices;

namespace Engine.Platform.Speex;

/// <summary>One SpeexBits record in unmanaged memory, initialised and released with the codec's own calls.</summary>
internal sealed unsafe class SpeexBits : IDisposable
{
    public SpeexBits()
    {
        Handle = Marshal.AllocHGlobal(SpeexNative.BitsSize);
        new Span<byte>((void*)Handle, SpeexNative.BitsSize).Clear();
        SpeexNative.speex_bits_init(Handle);
    }

    public IntPtr Handle { get; private set; }

    public void Dispose()
    {
        if (Handle == IntPtr.Zero)
            return;
        SpeexNative.speex_bits_destroy(Handle);
        Marshal.FreeHGlobal(Handle);
        Handle = IntPtr.Zero;
    }
}
