namespace Engine.Content;

/// <summary>A decoded sound: interleaved float samples in -1..1, with channel count and sample rate.</summary>
public sealed class AudioData : ContentAsset
{
    public AudioData(int channels, int frequency, float[] samples)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public int Channels { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    /// <summary>Interleaved samples (frames × channels).</summary>
    public float[] Samples { get; private set; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)SampleFrames / Frequency;

    protected override void OnUnload() => Samples = Array.Empty<float>();
}
