/*
 * Checks the levels and timing that AudioMixer produces from playing sources, their mixer group
 * and the listener. Sources play a looping constant clip, so any output sample shows the gain
 * directly. Level tests render one small buffer by hand, while timing tests let FrameDriver
 * advance the world and read a capture or count frames. The mixer belongs to the world that the
 * driver sets up, and disposing the driver ends it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The looped constant clip keeps the level independent of the playback position, and a Doppler
    /// level of 0 keeps the pitch fixed. Distances 1 and 11 are the ones that Gain assumes, so
    /// change them together.
    /// </summary>
    private static AudioSource Playing(Vector3 position, float blend, float value = 0.8f)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = AudioSourceTests.Constant(1f, value);
        s.Loop = true;
        s.SpatialBlend = blend;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.DopplerLevel = 0f;
        s.Play();
        return s;
    }

    private static (float Left, float Right) MixOnce()
    {
        // The buffer holds 32 interleaved stereo frames, and indices 10 and 11 are the left and
        // right values of frame 5.
        var buffer = new float[64];
        AudioMixer.Current.Render(buffer);
        return (buffer[10], buffer[11]);
    }

    /// <summary>
    /// Inverse-distance falloff rescaled to be 1 at distance 1 and 0 at distance 11. Gain(2) is
    /// 0.45 and Gain(3) about 0.267. It holds only between those two distances.
    /// </summary>
    private static float Gain(float d) => (1f / d - 1f / 11f) / (1f - 1f / 11f);

    [Fact]
    public void VolumeAndMixerGroupVolumeMultiplyAndSourcesAddUp()
    {
        var group = new AudioMixerGroup("sfx") { Volume = 0.5f };
        var a = Playing(Vector3.Zero, 0f);
        a.Volume = 0.5f;
        a.OutputAudioMixerGroup = group;
        Playing(Vector3.Zero, 0f, 0.1f);

        var (l, r) = MixOnce();
        // 0.8 × 0.5 × 0.5 is 0.2, and the second source, which has no group, adds 0.1 to make 0.3.
        Assert.Equal(0.8f * 0.5f * 0.5f + 0.1f, l, 5);
        Assert.Equal(l, r);

        // The group volume must act on a source already playing. Only the ungrouped 0.1 remains.
        group.Volume = 0f;
        Assert.Equal(0.1f, MixOnce().Left, 5);
    }

    public static TheoryData<Vector3, float, float, float> SpatialCases => new()
    {
        // position, spatial blend, expected left gain, expected right gain (listener at the origin facing +Z, right is +X)
        { new Vector3(0, 0, 0.5f), 1f, 1f, 1f },                      // inside the minimum distance
        { new Vector3(0, 0, 2f), 1f, Gain(2f), Gain(2f) },            // straight ahead: no pan
        { new Vector3(3f, 0, 0), 1f, 0f, Gain(3f) },                  // hard right
        { new Vector3(-3f, 0, 0), 1f, Gain(3f), 0f },                 // hard left
        { new Vector3(0, 0, 11f), 1f, 0f, 0f },                       // at the maximum distance: silent
        { new Vector3(3f, 0, 0), 0.5f, 0.5f, 0.5f + 0.5f * Gain(3f) }, // half 2D, half placed
        { new Vector3(30f, 0, 0), 0f, 1f, 1f },                       // a 2D source ignores distance
    };

    [Theory]
    [MemberData(nameof(SpatialCases))]
    public void SpatialSourcesAreAttenuatedByDistanceAndPannedBySide(Vector3 position, float blend, float left, float right)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        Playing(position, blend, 1f);
        var (l, r) = MixOnce();
        // In the half-blended case the 2D half gives 0.5 to both ears and the placed half adds
        // about 0.133 on the right only.
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void TheListenerTransformDecidesDistanceAndSide()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(10f, 0, 0);
        ears.Transform.Rotation = Engine.Maths.Mathx.Euler(0, 180f, 0); // facing -Z: its right is -X
        Playing(new Vector3(7f, 0, 0), 1f, 1f);                          // 3 units along world -X: on its right
        var (l, r) = MixOnce();
        Assert.Equal(0f, l, 4);
        Assert.Equal(Gain(3f), r, 4);
    }

    [Fact]
    public void TheFrameLoopMixesAsMuchAsRealTimeHasPassedIntoTheCapture()
    {
        var capture = AudioMixer.Current.StartCapture();
        Playing(Vector3.Zero, 0f, 0.3f);
        // Uneven frame times add up to 0.4 s, so the capture must hold 17640 frames however the
        // time was split.
        _driver.StepTimes(0.1f, 0.25f, 0.05f);
        Assert.Equal(44100 * 4 / 10, capture.FrameCount);
        Assert.All(capture.ToArray(), v => Assert.Equal(0.3f, v, 5));

        AudioMixer.Current.StopCapture();
        // One more 0.1 s frame is mixed after the capture stops: the mixer's total reaches 22050
        // while the capture stays at 17640.
        _driver.Step(1);
        Assert.False(capture.IsRecording);
        Assert.Equal(44100 * 4 / 10, capture.FrameCount);
        Assert.Equal(44100L * 5 / 10, AudioMixer.Current.FramesMixed);
    }

    [Fact]
    public void ASourceMovingTowardsTheListenerSoundsHigherAndEndsSooner()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Playing(new Vector3(0, 0, 100f), 1f);
        // Undoes the helper's settings: at 100 units the source would lie beyond the usual maximum
        // of 11, looping would never end, and Doppler was off.
        s.MaxDistance = 1000f;
        s.Loop = false;
        s.DopplerLevel = 1f;
        // 34.3 units per second towards the listener: pitch × 343 / (343 - 34.3) ≈ 1.11.
        int frames = 0;
        // The limit of 20 frames ends the loop if the source never stops.
        while (s.IsPlaying && frames < 20)
        {
            // Moved before each step, so the mixer sees 3.43 units of travel per 0.1 s frame.
            s.Transform.Position -= new Vector3(0, 0, 3.43f);
            _driver.Step(1);
            frames++;
        }
        Assert.Equal(10, frames); // 1 s of clip in about 0.9 s
    }

    [Fact]
    public void EachWorldHasItsOwnMixer()
    {
        var first = AudioMixer.Current;
        Playing(Vector3.Zero, 0f);
        // Creating a second driver makes its world the current one, so AudioMixer.Current now
        // gives a different mixer without the source started above.
        using var other = new FrameDriver();
        Assert.NotSame(first, AudioMixer.Current);
        Assert.Empty(AudioMixer.Current.Sources);
        Assert.False(AudioMixer.Current.Device.IsHardware);
    }
}
