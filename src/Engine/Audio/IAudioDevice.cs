namespace Engine.Audio;

/// <summary>Where the mixed output goes: interleaved stereo float frames at the device's rate.</summary>
public interface IAudioDevice : IDisposable
{
    int SampleRate { get; }

    /// <summary>True for a real output (a sound card); false for the null device.</summary>
    bool IsHardware { get; }

    /// <summary>How many frames the device wants now, given the world's real time in seconds.</summary>
    int FramesDue(double realTime);

    /// <summary>Takes the next mixed frames (two floats per frame).</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
