/*
 * Checks that skipping the intro video starts the game once, whatever other start signals follow.
 * The test builds its own boot object in place of the boot scene's, skips the video, then raises a
 * late end event. The log lines count real and refused starts.
 */
using Engine.Core;
using Engine.Video;
using Game;

namespace Client.Tests.Host.Boot;

public sealed class IntroVideoTests : IDisposable
{
    private readonly HostRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void SkippingTheIntroStopsItUnsubscribesTheEndAndStartsTheGameOnce()
    {
        road.UseBootBuildList();
        var boot = new GameObject("Boot");
        // Kept inactive until its fields and video are set, so the component cannot start half
        // configured.
        boot.SetActive(false);
        var start = boot.AddComponent<GameStart>();
        start.firstLevelBundleName = "levels/firstlevel";
        start.firstLevelAssetName = "FirstLevel";
        var video = boot.AddComponent<VideoPlayer>();
        video.Length = 100f;
        video.PlayOnAwake = false;
        start.videoPlayer = video;
        video.LoopPointReached += start.EndPlay;
        boot.SetActive(true);
        video.Play();

        start.StopPlay(video);
        Assert.False(video.IsPlaying);
        road.StepUntil(() => LuaManager.Enable);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        // The on-start path of the boot component and a late end event start nothing more.
        start.EndPlay(video);
        road.Step(3);
        Assert.Single(road.Logs, l => l.StartsWith("GameStart: loading the first level", StringComparison.Ordinal));
        // One refusal comes from each of the two later attempts.
        Assert.Equal(2, road.Logs.Count(l => l.Contains("already been started")));
    }
}
