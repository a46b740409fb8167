/*
 * Setup fills a director's cutscene and a set of flat arrays with the same clip times and colours,
 * so both benchmarks blend identical data. Each benchmark keeps its own clock, moves it on by one
 * sixtieth of a second per call and wraps it at the cutscene's duration, so successive calls sweep
 * through the clips and their cross-fades. A change to the clip layout or colours must reach both
 * sides, or the ratio stops comparing equal work.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Maths;
using Engine.Timeline;
using Game;

namespace Bench;

/// <summary>
/// One frame of a cutscene of 40 fade tracks x 25 overlapping blending clips evaluated by the
/// director (weights with cross-fades, local times, each track's mixer blending its colours into
/// the handle's overlay), beside a plain loop over arrays computing the same weights, local times
/// and colour sums. Goal: within 3x. Measured here (ShortRun job): 1.40x.
/// </summary>
[PrintRatio]
public class CutsceneBenchmarks
{
    private const int Tracks = 40, Clips = 25;
    /// <summary>
    /// Clips start 0.8 s apart and last 1 s, so neighbours overlap by 0.2 s; the last of the 25
    /// starts at 19.2 s and ends at 20.2 s.
    /// </summary>
    private const double Step = 0.8, Length = 1.0, FrameTime = 1.0 / 60;

    private CutsceneDirector _director = null!;
    private double _time, _plainTime, _duration;
    private readonly double[] _start = new double[Clips], _blendIn = new double[Clips], _blendOut = new double[Clips];
    /// <summary>
    /// Flat tables with one row of 25 clips per track: track 2, clip 3 sits at 2 * 25 + 3 = 53.
    /// </summary>
    private readonly Color[] _from = new Color[Tracks * Clips], _to = new Color[Tracks * Clips];
    private readonly Color[] _overlay = new Color[Tracks];

    [GlobalSetup]
    public void Setup()
    {
        World.Create(new ManualClock());
        var go = new GameObject("cutscene");
        _director = go.AddComponent<CutsceneDirector>();
        go.AddComponent<TimelineHandle>().director = _director;
        var asset = new CutsceneAsset();
        for (int t = 0; t < Tracks; t++)
        {
            var track = asset.AddTrack<FadeTextureTrack>("fade" + t);
            for (int c = 0; c < Clips; c++)
            {
                var from = new Color(t / 40f, c / 25f, 0.5f, 1f);
                var to = new Color(0.5f, t / 40f, c / 25f, 0f);
                _from[t * Clips + c] = from;
                _to[t * Clips + c] = to;
                track.AddClip(new FadeTextureClip { template = { StartColor = from, EndColor = to } }, c * Step, Length, "c" + c);
            }
        }
        _director.playableAsset = asset;
        _duration = asset.Duration;
        // The same blend lengths the director derives: each clip overlaps its neighbours by Length - Step.
        for (int c = 0; c < Clips; c++)
        {
            _start[c] = c * Step;
            _blendIn[c] = c > 0 ? Length - Step : 0;
            _blendOut[c] = c < Clips - 1 ? Length - Step : 0;
        }
        _director.Evaluate();
    }

    /// <summary>
    /// Gives 0 outside the clip, otherwise the smaller of the fade-in and fade-out ramps. At 0.9 s
    /// clip 0 has 0.1 s left of its 0.2 s fade and clip 1 is 0.1 s into its own, so each weighs 0.5
    /// and the pair sums to 1. A blend length of 0 skips its ramp, which also avoids a division by
    /// zero.
    /// </summary>
    private static float Weight(double start, double blendIn, double blendOut, double time)
    {
        double end = start + Length;
        if (time < start || time > end) return 0f;
        double w = 1, local = time - start, left = end - time;
        if (blendIn > 0 && local < blendIn) w = local / blendIn;
        if (blendOut > 0 && left < blendOut) w = Math.Min(w, left / blendOut);
        return (float)Math.Clamp(w, 0, 1);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        _plainTime = (_plainTime + FrameTime) % _duration;
        double time = _plainTime;
        float sum = 0;
        for (int t = 0; t < Tracks; t++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int c = 0; c < Clips; c++)
            {
                float w = Weight(_start[c], _blendIn[c], _blendOut[c], time);
                double local = Math.Clamp(time - _start[c], 0, Length);
                if (w == 0) continue;
                // Shares of the start and end colours, which add up to 1: a quarter of the way
                // through the clip they are 0.75 and 0.25.
                float f0 = (float)((Length - local) / Length), f1 = (float)(local / Length);
                var from = _from[t * Clips + c];
                var to = _to[t * Clips + c];
                r += w * (from.R * f0 + to.R * f1);
                g += w * (from.G * f0 + to.G * f1);
                b += w * (from.B * f0 + to.B * f1);
                a += w * (from.A * f0 + to.A * f1);
            }
            _overlay[t] = new Color(r, g, b, a);
            sum += a;
        }
        return sum;
    }

    [Benchmark]
    public double DirectorEvaluate()
    {
        _time = (_time + FrameTime) % _duration;
        _director.Time = _time;
        _director.Evaluate();
        return _director.Time;
    }
}
