using Engine.Audio;

namespace Engine.Platform.Microphone;

/// <summary>
/// A microphone for tests: one device that "hears" a sine of a known pitch and amplitude; its
/// write position follows an injected clock (seconds), so a test decides how much has been captured.
/// </summary>
public sealed class SyntheticMicrophone : IMicrophone
{
    private readonly Func<double> clock;
    private AudioClip? clip;
    private double startedAt;
    private bool loop;
    private bool recording;
    private int filled;
    private int frequency;
    private long written;

    public SyntheticMicrophone(Func<double> clock, double toneHz = 440, float amplitude = 0.5f)
    {
        this.clock = clock;
        ToneHz = toneHz;
        Amplitude = amplitude;
    }

    public double ToneHz { get; }

    public float Amplitude { get; }

    public IReadOnlyList<string> Devices { get; } = ["Synthetic microphone"];

    /// <summary>The value the source gives at an absolute sample index.</summary>
    public float SampleAt(long index) => Amplitude * (float)Math.Sin(2 * Math.PI * ToneHz * index / frequency);

    public AudioClip? Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        this.frequency = frequency;
        this.loop = loop;
        clip = AudioClip.Create("Microphone", 1, frequency, new float[Math.Max(1, lengthSeconds) * frequency]);
        startedAt = clock();
        recording = true;
        filled = 0;
        written = 0;
        return clip;
    }

    public int GetPosition(string? device)
    {
        if (!recording || clip is null)
            return filled;
        long target = (long)Math.Floor((clock() - startedAt) * frequency);
        int total = clip.Samples;
        if (!loop && target >= total)
        {
            Fill(total - written);
            recording = false;
            filled = total;
            return filled;
        }
        Fill(target - written);
        return filled;
    }

    private void Fill(long count)
    {
        var one = new float[1];
        for (long i = 0; i < count; i++)
        {
            one[0] = SampleAt(written);
            clip!.SetData(one, filled);
            written++;
            filled = (filled + 1) % clip.Samples;
        }
    }

    public bool IsRecording(string? device)
    {
        GetPosition(device);
        return recording;
    }

    public void End(string? device) => recording = false;
}
