/*
 * Checks when a video player with only a length set stops, loops and raises its loop point event.
 * The driver advances 0.1 seconds a step, so the step counts stand for playing time.
 */
using Engine.Core;
using Engine.Video;
using TestKit;

namespace Engine.Tests.Video;

public class VideoPlayerTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void PlaybackKeepsTimeAndRaisesTheLoopPointOnceAtTheEnd()
    {
        var video = new GameObject("intro").AddComponent<VideoPlayer>();
        video.Length = 0.35f;
        int ends = 0;
        // A subscriber that throws is logged; the next one still hears the loop point.
        video.LoopPointReached += _ => throw new InvalidOperationException("subscriber broke");
        video.LoopPointReached += _ => ends++;
        Assert.True(video.IsPlaying); // plays on awake
        // This reaches 0.3 seconds, still short of 0.35; the five steps that follow pass the end
        // once.
        _driver.Step(3);
        Assert.Equal(0, ends);
        _driver.Step(5);
        Assert.Equal(1, ends);
        Assert.False(video.IsPlaying);
    }

    [Fact]
    public void StopRewindsWithoutTheEventAndLoopingRaisesItEveryPass()
    {
        var video = new GameObject("intro").AddComponent<VideoPlayer>();
        video.Length = 0.25f;
        int ends = 0;
        video.LoopPointReached += _ => ends++;
        _driver.Step(2);
        video.Stop();
        Assert.Equal((false, 0.0), (video.IsPlaying, video.Time));
        _driver.Step(5);
        Assert.Equal(0, ends);

        video.IsLooping = true;
        video.Play();
        // A pass is not a whole number of frames, so the overrun must carry into the next one;
        // restarting from zero would take 3 frames a pass and give 3 events.
        _driver.Step(10); // one second: four passes of a quarter second
        Assert.Equal(4, ends);
        Assert.True(video.IsPlaying);
    }
}
