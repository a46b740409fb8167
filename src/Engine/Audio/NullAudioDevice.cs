namespace Engine.Audio;

/// <summary>
/// The output when no sound card opens: it asks for exactly as many frames as real time has
/// passed since it was made, and drops them, so playback advances as it would on a device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly double _start;
    private long _written;

    public NullAudioDevice(int sampleRate, double startRealTime)
    {
        SampleRate = sampleRate;
        _start = startRealTime;
    }

    public int SampleRate { get; }
    public bool IsHardware => false;

    public int FramesDue(double realTime)
    {
        long target = (long)Math.Floor((realTime - _start) * SampleRate + 1e-6);
        long due = target - _written;
        return due <= 0 ? 0 : (int)Math.Min(due, int.MaxValue);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) => _written += interleavedStereo.Length / 2;

    public void Dispose() { }
}
