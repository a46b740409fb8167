using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.DebugGui;
using Engine.Rendering;
using Tavrin;

namespace Bench;

/// <summary>
/// One headless engine frame with the diagnostics overlay (its GUI passes: layout, repaint and
/// the draw list, at 1280x768 with the device and frame-rate read-outs docked) with the bench
/// window open on the Generic tab, beside the same frame with the bench closed. Painting the
/// draw list in a window is not included. The goal is under 1 ms a frame for the open side and
/// nothing allocated per frame after warm-up (the Allocated column).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class DiagnosticsOverlayBenchmarks
{
    private World _world = null!;
    private DiagnosticsSystem _overlay = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _world = World.Create(new ManualClock());
        Graphics.UseDevice(new NullGraphicsDevice(1280, 768));
        Tavrin.Scheduler.Start();
        var go = new GameObject("Diagnostics");
        go.SetActive(false);
        _overlay = go.AddComponent<DiagnosticsSystem>();
        _overlay.generic.dockAnchor = DiagnosticsDockAnchor.TopRight;
        _overlay.fpsProfiler.dockAnchor = DiagnosticsDockAnchor.BottomLeft;
        go.SetActive(true);
        for (int i = 0; i < 200; i++) _world.Step(1f / 60f); // warm-up: samples, styles, text caches
        _overlay.BenchOpen = true;
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithOverlayClosed()
    {
        _overlay.BenchOpen = false;
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWithOverlayOpen()
    {
        _overlay.BenchOpen = true;
        _world.Step(1f / 60f);
    }
}
