/*
 * Runs the player as a process with command-line arguments and judges it by its exit code, its
 * error output and the files it leaves. Drawing is checked by projecting world points through a
 * camera placed where the demo's camera starts, then reading the screenshot at those pixels. The
 * headless runs ask for no display. Argument parsing is tested directly through PlayerOptions,
 * with no process started.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Player;
using Player.Demo;
using TestKit;

namespace Engine.Tests.PlayerRuns;

public class PlayerWindowTests
{
    [Fact]
    public void TheDemoSceneIsDrawnWhereItsObjectsStand()
    {
        // The random name keeps runs that share the temp folder from overwriting each other's
        // picture.
        var shot = Path.Combine(Path.GetTempPath(), $"player-{Guid.NewGuid():N}.png");
        try
        {
            var run = PlayerProcess.Run(["--demo", "--frames", "3", "--screenshot", shot, "--size", "640x360", "--data", Path.GetTempPath()]);
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            var png = new PngPixels(shot);
            Assert.Equal((640, 360), (png.Width, png.Height));

            // Where the demo camera sees the red cube at the origin, and a point just beside it.
            var (cx, cy) = ScreenOf(Vector3.Zero);
            var (ex, ey) = ScreenOf(new Vector3(0.9f, 0, -0.5f));
            var centre = png[cx, cy];
            Assert.True(centre.R > 120 && centre.G < 40 && centre.B < 40, $"centre is {centre}");
            // PNG rows count downwards, so minus 20 is 20 pixels up: a second sample within the
            // cube, off its centre.
            var inside = png[cx + 20, cy - 20];
            Assert.True(inside.R > 120 && inside.G < 40, $"inside is {inside}");
            var clear = (RaylibDisplay.ClearColour.R, RaylibDisplay.ClearColour.G, RaylibDisplay.ClearColour.B);
            Assert.Equal(clear, RGB(png[ex, ey]));
            Assert.Equal(clear, RGB(png[630, 20]));
            Assert.Contains("stopped after 3 frames", run.Errors);
            Assert.DoesNotContain("failed to compile", run.Errors);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void AScreenshotThatCannotBeSavedEndsTheRunWithAFailureCode()
    {
        using var temp = new TempFolder();
        // A plain file takes the folder's place, so the path below it cannot be written whatever
        // rights the user has.
        var notAFolder = temp["file"];
        File.WriteAllText(notAFolder, "a file where the screenshot's folder would be");
        var shot = Path.Combine(notAFolder, "shot.png");
        var run = PlayerProcess.Run(["--demo", "--frames", "2", "--screenshot", shot, "--size", "320x200", "--data", temp["data"]]);
        // Both frames still run; the failed save shows in exit code 4 rather than cutting the loop
        // short.
        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}: {run.Output}{run.Errors}");
        Assert.Contains("stopped after 2 frames", run.Errors);
        Assert.False(File.Exists(shot));
    }

    /// <summary>The PNG pixel (top-left origin) where the demo's camera shows a world point.</summary>
    private static (int X, int Y) ScreenOf(Vector3 world)
    {
        // The camera needs a world and a device to project with. The 640 by 360 must match the
        // --size of the drawing test, or the points land on other pixels.
        World.Create(new ManualClock());
        Graphics.UseDevice(new NullGraphicsDevice(640, 360));
        var cam = new GameObject("Probe").AddComponent<Camera>();
        cam.Transform.Position = DemoScene.CameraStart;
        var p = cam.WorldToScreenPoint(world);
        // Screen y counts from the bottom and PNG rows from the top: y = 0 becomes row 359 and y =
        // 359 becomes row 0.
        return ((int)p.X, 359 - (int)p.Y);
    }

    /// <summary>
    /// Drops alpha so that a pixel can be compared with the three-part clear colour.
    /// </summary>
    private static (byte, byte, byte) RGB((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    [Fact]
    public void HeadlessRunsTheSameLoopWithoutAWindow()
    {
        var run = PlayerProcess.Run(["--demo", "--headless", "--frames", "5", "--data", Path.GetTempPath(), "--launcher-arg"], needsDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("player: headless", run.Errors);
        Assert.Contains("stopped after 5 frames", run.Errors);
    }

    [Fact]
    public void TheShowcaseAddsANotificationAndSaysWhatBecameOfTheVoiceClip()
    {
        using var temp = new TempFolder();
        var run = PlayerProcess.Run(["--demo", "--headless", "--frames", "30", "--data", temp["data"], "--showcase"], needsDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("showcase: 1 local notification due at", run.Errors);
        // Either line passes, since the test cannot know whether the machine has a microphone.
        Assert.True(run.Errors.Contains("showcase: voice: no microphone, nothing recorded") || run.Errors.Contains("showcase: voice: recording"), run.Errors);
        Assert.True(File.Exists(Path.Combine(temp["data"], "local_notifications.json")));
    }

    [Fact]
    public void WithoutAPackTheGameDoesNotStartAndSaysHowToRunTheDemo()
    {
        using var temp = new TempFolder();
        // Nothing is written to the packed path and --demo is absent, so the run has no game to
        // start and ends with code 3.
        var run = PlayerProcess.Run(["--headless", "--frames", "2", "--packed", temp["none"], "--data", temp["data"]], needsDisplay: false);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("--demo", run.Errors);
    }

    [Theory]
    [InlineData(new[] { "--platform", "pc" }, "--platform needs android, standalone or another platform name")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive number")]
    [InlineData(new[] { "--size", "12" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--width", "-3" }, "--width needs a positive number")]
    public void BadArgumentsAreRefusedWithAReason(string[] args, string reason)
    {
        // A null result marks the refusal, and the reason comes back through the out parameter.
        Assert.Null(PlayerOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void UnknownArgumentsAreKeptForTheGame()
    {
        var o = PlayerOptions.Parse(["id=3", "--headless", "key=abc"], out _)!;
        Assert.True(o.Headless);
        // Unknown arguments keep their order even with a known option between them.
        Assert.Equal(["id=3", "key=abc"], o.GameArguments);
    }
}
