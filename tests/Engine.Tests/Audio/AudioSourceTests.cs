/*
 * Checks the playback state of AudioSource: when it plays, where its time stands, and what stops
 * or rewinds it. Most tests give a source a constant clip, start it, and step FrameDriver in
 * frames of 0.1 s, so the step count is the elapsed time in tenths of a second. Ends are checked a
 * step beyond the exact moment, which keeps rounding of the frame time from deciding the result.
 * The last test covers what a clone takes over from its template.
 */
using Engine.Audio;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Interleaved samples all set to one value, also used by the mixer tests. The frame count is
    /// cut to a whole number before it is multiplied by the channels, so the data never ends in a
    /// partial frame.
    /// </summary>
    internal static AudioClip Constant(float seconds, float value = 0.5f, int rate = 44100, int channels = 1)
    {
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, value);
        return AudioClip.Create("tone", channels, rate, data);
    }

    private static AudioSource Source(AudioClip clip)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void ANonLoopingSourceStopsAndRewindsAtTheEndOfItsClip()
    {
        var s = Source(Constant(1f));
        s.Play();
        Assert.True(s.IsPlaying);

        _driver.Step(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);

        // Eleven steps in total make 1.1 s, safely past the 1 s clip. Time must go back to 0, not
        // stay at the end.
        _driver.Step(6);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ALoopingSourceWrapsAroundAndKeepsPlaying()
    {
        var s = Source(Constant(1f));
        s.Loop = true;
        s.Play();
        // 2.5 s of a 1 s clip wraps twice and leaves the position at 0.5 s.
        _driver.Step(25);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);
    }

    [Fact]
    public void ADelayedPlayCountsAsPlayingAndIsSilentUntilItsDelayHasPassed()
    {
        // Started before the delayed play, so index 0 of the capture is the moment of the call and
        // sample positions can be checked exactly.
        var capture = AudioMixer.Current.StartCapture();
        var s = Source(Constant(0.5f, 0.25f));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);

        _driver.Step(3);
        Assert.True(s.IsPlaying);
        // At 0.3 s the delay is still running: the source counts as playing, but its position has
        // not moved.
        Assert.Equal(0f, s.Time);
        _driver.Step(8);
        Assert.False(s.IsPlaying);

        var left = capture.Channel(0);
        Assert.Equal(44100 * 11 / 10, left.Length);
        // The 0.5 s delay fills frames 0 to 22049, the 0.5 s clip the next 22050, and silence
        // follows up to 48510. The clip must start on the exact sample, not at the next frame
        // step.
        Assert.All(left[..22050], v => Assert.Equal(0f, v));
        Assert.All(left[22050..44100], v => Assert.Equal(0.25f, v));
        Assert.All(left[44100..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void SeekingSetsWherePlaybackStartsAndWhenItEnds()
    {
        var s = Source(Constant(1f));
        // A position set while stopped must survive Play, which leaves only 0.2 s to run.
        s.Time = 0.8f;
        Assert.Equal(0.8f, s.Time, 3);
        s.Play();
        _driver.Step(1);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 2);
        _driver.Step(2);
        Assert.False(s.IsPlaying);

        // The position can also be set in samples: 11025 at 44100 Hz is 0.25 s.
        s.TimeSamples = 44100 / 4;
        Assert.Equal(0.25f, s.Time, 3);
        s.Time = 5f; // past the end: clamped into the clip
        Assert.True(s.Time < 1f);
    }

    [Theory]
    [InlineData(44100, 1f, 1.0)]   // as recorded
    [InlineData(44100, 2f, 0.5)]   // twice as fast
    [InlineData(22050, 1f, 1.0)]   // a clip at half the output rate still lasts its length
    public void PitchAndSampleRateSetHowLongAClipLasts(int rate, float pitch, double seconds)
    {
        var s = Source(Constant(1f, rate: rate));
        s.Pitch = pitch;
        s.Play();
        // Stops one step short of the expected end, then goes two steps on. For pitch 2 that means
        // playing at 0.4 s and stopped at 0.6 s.
        _driver.Step((int)Math.Round(seconds * 10) - 1);
        Assert.True(s.IsPlaying);
        _driver.Step(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ASourceOnAnInactiveObjectDoesNotPlayAndDeactivationStopsIt()
    {
        var s = Source(Constant(1f));
        s.GameObject.SetActive(false);
        // Play on an inactive object must be refused with a logged message, not an exception.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(_driver.Logs, l => l.Message.Contains("disabled audio source"));

        s.GameObject.SetActive(true);
        s.Play();
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Deactivation must also take the source out of the mixer's list, not only clear its
        // playing state.
        Assert.DoesNotContain(s, AudioMixer.Current.Sources);
    }

    [Fact]
    public void ChangingTheClipStopsTheSourceAndStopRewinds()
    {
        var s = Source(Constant(1f));
        s.Play();
        _driver.Step(2);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Play();
        _driver.Step(1);
        // Assigned in the middle of playback: the new clip must not carry on from the old
        // position.
        s.Clip = Constant(2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ADestroyedClipSilencesItsSources()
    {
        var clip = Constant(1f);
        var s = Source(clip);
        s.Play();
        // The clip is gone at once while the source still plays it, so the next step has to notice
        // this and stop.
        EngineObject.DestroyImmediate(clip);
        _driver.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ClonesCarryTheAuthoredSettingsButNotThePlayback()
    {
        var group = new AudioMixerGroup("music");
        // A template is built like a normal object but must stay out of the mixer, as the last
        // assertion checks. Only its clone is registered.
        var template = GameObject.CreateTemplate("speaker").AddComponent<AudioSource>();
        template.Clip = Constant(1f);
        template.OutputAudioMixerGroup = group;
        template.Volume = 0.4f;
        template.Pitch = 1.5f;
        template.Loop = true;
        template.SpatialBlend = 1f;
        template.MinDistance = 2f;
        template.MaxDistance = 20f;
        template.DopplerLevel = 0f;

        // Instantiating a component gives back the matching component on the cloned object.
        var copy = EngineObject.Instantiate(template);
        Assert.Equal((template.Clip, group, 0.4f, 1.5f, true), (copy.Clip, copy.OutputAudioMixerGroup, copy.Volume, copy.Pitch, copy.Loop));
        Assert.Equal((1f, 2f, 20f, 0f), (copy.SpatialBlend, copy.MinDistance, copy.MaxDistance, copy.DopplerLevel));
        Assert.False(copy.IsPlaying);
        Assert.Contains(copy, AudioMixer.Current.Sources);
        Assert.DoesNotContain(template, AudioMixer.Current.Sources);
    }
}
