using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A sound card through a Raylib audio stream (32-bit float stereo). The stream holds two
/// buffers; each frame the mixer fills every buffer the device has finished playing. Frames are
/// gathered until a whole buffer is full, since a partly filled stream buffer plays as silence.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int BufferFrames = 2048;
    private readonly AudioStream _stream;
    private readonly float[] _pending = new float[BufferFrames * 2];
    private int _pendingFrames;
    private bool _disposed;

    private RaylibAudioDevice(int sampleRate, AudioStream stream)
    {
        SampleRate = sampleRate;
        _stream = stream;
    }

    public int SampleRate { get; }
    public bool IsHardware => true;

    /// <summary>Opens the default playback device; null (with the reason logged) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(int sampleRate)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: no playback device; sound is mixed in real time and dropped");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioDevice(sampleRate, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("audio: the native audio library is missing: " + e.Message);
            return null;
        }
    }

    public int FramesDue(double realTime) => !_disposed && Raylib.IsAudioStreamProcessed(_stream) ? BufferFrames - _pendingFrames : 0;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed) return;
        int frames = Math.Min(interleavedStereo.Length / 2, BufferFrames - _pendingFrames);
        interleavedStereo[..(frames * 2)].CopyTo(_pending.AsSpan(_pendingFrames * 2));
        _pendingFrames += frames;
        if (_pendingFrames < BufferFrames) return;
        fixed (float* p = _pending)
        {
            Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
        _pendingFrames = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
