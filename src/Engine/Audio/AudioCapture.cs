namespace Engine.Audio;

/// <summary>A recording of everything the mixer sends to its device, as interleaved stereo frames.</summary>
public sealed class AudioCapture
{
    private float[] _samples = new float[8192];
    private int _count;

    public int SampleRate { get; }

    internal AudioCapture(int sampleRate) => SampleRate = sampleRate;

    /// <summary>True until the mixer's capture is stopped.</summary>
    public bool IsRecording { get; internal set; } = true;

    public int FrameCount => _count / 2;

    /// <summary>The captured samples, left then right for each frame.</summary>
    public float[] ToArray() => _samples.AsSpan(0, _count).ToArray();

    /// <summary>One channel's samples (0 left, 1 right) of frames [from, to).</summary>
    public float[] Channel(int channel, int fromFrame = 0, int toFrame = int.MaxValue)
    {
        toFrame = Math.Min(toFrame, FrameCount);
        if (fromFrame >= toFrame) return [];
        var result = new float[toFrame - fromFrame];
        for (int i = 0; i < result.Length; i++) result[i] = _samples[(fromFrame + i) * 2 + channel];
        return result;
    }

    internal void Append(ReadOnlySpan<float> frames)
    {
        if (_count + frames.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + frames.Length));
        frames.CopyTo(_samples.AsSpan(_count));
        _count += frames.Length;
    }
}
