using Engine.Core;

namespace Tavrin;

/// <summary>
/// Frame-rate samples: each sample counts frames over <see cref="SampleInterval"/> seconds of
/// unscaled time; the last <see cref="SampleWindowLength"/> samples are kept with their integer
/// mean, minimum and maximum. Steps on the framework frame event.
/// </summary>
[Serializable]
public sealed class FPSCounter
{
    public float sampleInterval = 1f;
    public int sampleWindowLength = 60;
    [NonSerialized] private int currentFPS, averageFPS, minFPS = int.MaxValue, maxFPS = int.MinValue;
    [NonSerialized] private float timeLeft = 1f, elapsed;
    [NonSerialized] private int frames;
    [NonSerialized] private readonly Queue<int> samples = new();
    [NonSerialized] private Action? step;

    public float SampleInterval { get => sampleInterval; set => sampleInterval = value; }
    public int SampleWindowLength { get => sampleWindowLength; set => sampleWindowLength = value; }
    public int CurrentFPS => currentFPS;
    public int AverageFPS => averageFPS;
    public int MinFPS => minFPS;
    public int MaxFPS => maxFPS;
    public IEnumerable<int> Samples => samples;
    public int SampleCount => samples.Count;

    /// <summary>Steps on every framework frame from now on, starting from a reset.</summary>
    public void Start()
    {
        if (step is null)
        {
            step = () => Step(Time.UnscaledDeltaTime);
            Scheduler.FrameEvent += step;
        }
        Reset();
    }

    /// <summary>Stops stepping (when the overlay that owns the counter goes away).</summary>
    public void Stop()
    {
        if (step is null) return;
        Scheduler.FrameEvent -= step;
        step = null;
    }

    public void Reset()
    {
        elapsed = 0;
        frames = 0;
        timeLeft = sampleInterval;
        currentFPS = 0;
        averageFPS = 0;
        minFPS = int.MaxValue;
        maxFPS = int.MinValue;
        samples.Clear();
    }

    /// <summary>One frame of the given unscaled length.</summary>
    public void Step(float unscaledDeltaTime)
    {
        timeLeft -= unscaledDeltaTime;
        elapsed += unscaledDeltaTime;
        frames += 1;
        if (timeLeft > 0) return;
        int sample = (int)(frames / elapsed);
        currentFPS = sample;
        timeLeft = sampleInterval;
        elapsed = 0;
        frames = 0;
        samples.Enqueue(sample);
        if (samples.Count > sampleWindowLength) samples.Dequeue();
        int min = int.MaxValue, max = int.MinValue;
        long sum = 0;
        foreach (int s in samples)
        {
            if (s < min) min = s;
            if (s > max) max = s;
            sum += s;
        }
        minFPS = min;
        maxFPS = max;
        averageFPS = samples.Count > 0 ? (int)(sum / samples.Count) : 0;
    }
}
