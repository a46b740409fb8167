using System.Text.RegularExpressions;
using TestKit;

namespace Engine.Tests.Content;

/// <summary>The packed sample in a window: F6 pressed once, the player panel's list, title and tips read back from the last frame.</summary>
public sealed class SamplePlayerPanelWindowTests : IDisposable
{
    private readonly SamplePack _sample = new();

    public void Dispose() => _sample.Dispose();

    /// <summary>Pixels in a rectangle (top-left origin) that pass a test.</summary>
    private static int Count(PngPixels png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y])) n++;
        return n;
    }

    [Fact]
    public void TheListHoldsTenThousandMadeUpRowsAndTheTitleAndTipsAreDrawn()
    {
        var shot = _sample.Temp["shot.png"];
        var run = _sample.RunPlayer(["--size", "1280x720", "--frames", "24", "--press", "F6@12", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);

        var held = Regex.Match(run.Errors, @"sample: the player list holds (\d+) rows with (\d+) row objects");
        Assert.True(held.Success, run.Errors);
        // The made-up rows, plus the players of a sample server if one happens to answer on its port.
        Assert.InRange(int.Parse(held.Groups[1].Value), 10000, 10100);
        Assert.InRange(int.Parse(held.Groups[2].Value), 7, 10);
        Assert.DoesNotContain(run.Errors.Split('\n'), SampleLogs.IsOtherError);

        // The panel stands top-right, 20 px in and 272 px down, 440 x 334 (the reference size is the window's).
        var png = new PngPixels(shot);
        static bool White((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 190 && p.B > 190;
        // The rows' names, white on the list.
        Assert.True(Count(png, 830, 324, 1250, 520, White) > 300, "no row text in the list");
        // The title: yellow at the top of the glyphs, orange at the bottom, a dark outline around them.
        int yellow = Count(png, 830, 276, 1250, 298, p => p.R > 220 && p.G > 185 && p.B < 150);
        int orange = Count(png, 830, 298, 1250, 320, p => p.R > 220 && p.G < 165 && p.B < 100);
        int outline = Count(png, 830, 276, 1250, 320, p => p.R < 60 && p.G < 30 && p.B < 15);
        Assert.True(yellow > 20 && orange > 20 && outline > 20, $"title: {yellow} yellow, {orange} orange, {outline} outline pixels");
        // The first tip, white on its page, and the gold dot of the first page.
        Assert.True(Count(png, 830, 526, 1250, 574, White) > 100, "no tip text");
        Assert.True(Count(png, 830, 578, 1250, 600, p => p.R > 220 && p.G > 170 && p.B < 90) > 20, "no page dot on");
    }
}
