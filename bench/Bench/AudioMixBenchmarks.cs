using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;

namespace Bench;

/// <summary>
/// One second of 44.1 kHz stereo mixed from 64 playing looped sources, beside the raw sum of the
/// same 64 sample arrays into one buffer (goal: the mixer within 3x of the raw sum).
/// </summary>
[PrintRatio]
public class AudioMixBenchmarks
{
    private const int Sources = 64;
    private const int Rate = 44100;
    private float[][] _samples = [];
    private float[] _output = [];
    private AudioMixer _mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Create(new ManualClock());
        var rng = new Random(7);
        _samples = new float[Sources][];
        _output = new float[Rate * 2];
        _mixer = AudioMixer.Current;
        for (int i = 0; i < Sources; i++)
        {
            var data = new float[Rate * 2];
            for (int k = 0; k < data.Length; k++) data[k] = (float)(rng.NextDouble() * 2 - 1) * 0.01f;
            _samples[i] = data;
            var source = new GameObject("s" + i).AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("c" + i, 2, Rate, data);
            source.Loop = true;
            source.Volume = 0.9f;
            source.Play();
        }
    }

    [Benchmark(Baseline = true)]
    public void RawSum()
    {
        var output = _output;
        Array.Clear(output);
        foreach (var data in _samples)
        {
            for (int k = 0; k < output.Length; k++) output[k] += data[k];
        }
    }

    [Benchmark]
    public void MixerOneSecond() => _mixer.Render(_output);
}
