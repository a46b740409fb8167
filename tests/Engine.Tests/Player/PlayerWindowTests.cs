using Player;
using TestKit;

namespace Engine.Tests.PlayerRuns;

public class PlayerWindowTests
{
    [Fact]
    public void TheDemoSceneIsDrawnWhereItsObjectsStand()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"player-{Guid.NewGuid():N}.png");
        try
        {
            var run = PlayerProcess.Run(["--frames", "3", "--screenshot", shot, "--size", "640x360", "--data", Path.GetTempPath()]);
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            var png = new PngPixels(shot);
            Assert.Equal((640, 360), (png.Width, png.Height));

            // The red square stands at the origin: the centre of the window, one unit (100 px) wide.
            var centre = RaylibDisplay.ToScreen(System.Numerics.Vector3.Zero, 640, 360);
            Assert.Equal((255, 0, 0), RGB(png[(int)centre.X, (int)centre.Y]));
            Assert.Equal((255, 0, 0), RGB(png[(int)centre.X + 45, (int)centre.Y - 45]));
            // Just outside it, and in the far corner, there is only the clear colour.
            var clear = (RaylibDisplay.ClearColour.R, RaylibDisplay.ClearColour.G, RaylibDisplay.ClearColour.B);
            Assert.Equal(clear, RGB(png[(int)centre.X + 56, (int)centre.Y]));
            Assert.Equal(clear, RGB(png[630, 350]));
            Assert.Contains("stopped after 3 frames", run.Errors);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static (byte, byte, byte) RGB((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    [Fact]
    public void HeadlessRunsTheSameLoopWithoutAWindow()
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "5", "--data", Path.GetTempPath(), "--launcher-arg"], needsDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("player: headless", run.Errors);
        Assert.Contains("stopped after 5 frames", run.Errors);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive number")]
    [InlineData(new[] { "--size", "12" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--width", "-3" }, "--width needs a positive number")]
    public void BadArgumentsAreRefusedWithAReason(string[] args, string reason)
    {
        Assert.Null(PlayerOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void UnknownArgumentsAreKeptForTheGame()
    {
        var o = PlayerOptions.Parse(["id=3", "--headless", "key=abc"], out _)!;
        Assert.True(o.Headless);
        Assert.Equal(["id=3", "key=abc"], o.GameArguments);
    }
}
