/*
 * Feeds FPSCounter with frames of known length, about one second at a time, and checks its
 * samples, their window and statistics, then the coloured text and threshold colours that the
 * profilers build from such values.
 */
using Tavrin;

namespace Client.Tests.Framework.Diagnostics;

public sealed class FPSCounterTests
{
    private static void Frames(FPSCounter c, int frames, float seconds)
    {
        for (int i = 0; i < frames; i++) c.Step(seconds / frames);
    }

    /// <summary>Sixty frames whose lengths add up to exactly one second in float arithmetic.</summary>
    private static void Sixty(FPSCounter c)
    {
        // 56 / 64 + 4 / 32 = 0.875 + 0.125 = 1, with no rounding on the way.
        for (int i = 0; i < 56; i++) c.Step(1f / 64);
        for (int i = 0; i < 4; i++) c.Step(1f / 32);
    }

    [Fact]
    public void ASampleCountsFramesOverTheIntervalTruncated()
    {
        var c = new FPSCounter();
        c.Reset();
        Frames(c, 45, 1.02f);
        // 45 / 1.02 is about 44.1 and is cut to 44. With the next sample of 60 the average is (44
        // + 60) / 2 = 52.
        Assert.Equal(44, c.CurrentFPS);
        Assert.Equal(1, c.SampleCount);
        Sixty(c);
        Assert.Equal(60, c.CurrentFPS);
        Assert.Equal(52, c.AverageFPS);
        Assert.Equal(44, c.MinFPS);
        Assert.Equal(60, c.MaxFPS);
    }

    [Fact]
    public void TheWindowDropsOneOldSamplePerNewSample()
    {
        var c = new FPSCounter();
        c.Reset();
        for (int i = 0; i < 61; i++) Frames(c, 32, 1f);
        Assert.Equal(60, c.SampleCount);
        // Shortening the window does not trim it at once: each new sample drops one old one, so
        // the count stays at 60.
        c.SampleWindowLength = 50;
        Frames(c, 32, 1f);
        Assert.Equal(60, c.SampleCount);
        for (int i = 0; i < 9; i++) Frames(c, 32, 1f);
        Assert.Equal(60, c.SampleCount);
        // Before the first sample the minimum is the largest int, so that whatever rate comes
        // first can lower it.
        Assert.Equal(int.MaxValue, new FPSCounter().MinFPS);
    }

    [Fact]
    public void ReadOutLinesCarryTheRateColoursAndTimes()
    {
        var p = new DiagnosticsFPSProfiler();
        p.fpsCounter.Reset();
        Assert.Equal("<color=#FF4747FF><b>FPS: 0 [0.00000ms] </b></color><color=#FF4747FF><b>AVG: 0</b></color>", p.BuildRateLine().ToString());
        Sixty(p.fpsCounter);
        Assert.Equal("<color=#47FF6EFF><b>FPS: 60 [16.66667ms] </b></color><color=#47FF6EFF><b>AVG: 60</b></color>", p.BuildRateLine().ToString());
        Assert.Equal("<color=#47FF6EFF><b>MIN: 60</b></color> <color=#47FF6EFF><b>MAX: 60</b></color>", p.BuildMinMaxLine().ToString());
        // Both limits include their own value: 50 is already a warning and 20 already critical,
        // while 21 is still a warning.
        Assert.Equal("FFAD1CFF", p.RateColor(50));
        Assert.Equal("FF4747FF", p.RateColor(20));
        Assert.Equal("FFAD1CFF", p.RateColor(21));
        // A maximum of zero gives height 0 instead of a division by zero; otherwise the height is
        // the share of 100 units, 30 / 60 giving 50.
        Assert.Equal(0f, DiagnosticsFPSProfiler.BarHeight(0, 0));
        Assert.Equal(50f, DiagnosticsFPSProfiler.BarHeight(30, 60));
        var m = new DiagnosticsMemoryProfiler();
        Assert.Equal("47FF6EFF", m.MemoryColor(0.59f));
        // Memory runs the other way, with the colour changing once the used share reaches 0.6 and
        // again at 0.85.
        Assert.Equal("FFAD1CFF", m.MemoryColor(0.6f));
        Assert.Equal("FF4747FF", m.MemoryColor(0.85f));
    }
}
