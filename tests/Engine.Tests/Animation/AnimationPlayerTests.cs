/*
 * Steps the legacy AnimationPlayer through frames of a fixed length and reads the result from the
 * object's position. The ramp clips move x by one unit per second, so x shows directly where
 * playback stands. The Player helper builds a configured template and returns its instantiated
 * copy. The two sink behaviours receive animation events by method name on the same object, one
 * counting them and the other noting when they came.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using TestKit;

namespace Engine.Tests.Animation;

public class AnimationPlayerTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    private sealed class Sink : Behaviour
    {
        public int Beats;
        public void Beat() => Beats++;
    }

    /// <summary>
    /// Clip and settings go onto the template before the copy is made, because a player that starts
    /// automatically needs them at the moment it is enabled. The copy shares the returned clip, so
    /// a test can still add events to it afterwards.
    /// </summary>
    private static AnimationPlayer Player(out AnimationClip clip, WrapMode wrap = WrapMode.Once, bool auto = false)
    {
        var go = GameObject.CreateTemplate("t");
        var player = go.AddComponent<AnimationPlayer>();
        clip = AnimatorTests.Ramp("move", 1f);
        clip.WrapMode = wrap;
        player.PlayAutomatically = auto;
        player.Clip = clip;
        return EngineObject.Instantiate(player);
    }

    [Fact]
    public void PlaysAClipByNameAndStopsAtTheEndOfAOnceClip()
    {
        var p = Player(out var clip);
        Assert.False(p.IsPlaying);
        Assert.Same(clip, p.GetClip("move"));
        Assert.True(p.Play("move"));
        Assert.True(p.IsPlaying);
        Assert.True(p.IsPlayingClip("move"));

        _driver.Step(5);
        Assert.Equal(0.5f, p.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, p["move"]!.NormalizedTime, 4);
        // Eleven frames make 1.1 s, clearly past the 1 s clip, so the end doesn't hang on float
        // rounding.
        _driver.Step(6);
        Assert.False(p.IsPlaying);
        Assert.Equal(1f, p.Transform.LocalPosition.X, 4); // the last pose stays
        // Stopping rewinds the state's time but leaves the object where the last pose put it.
        Assert.Equal(0f, p["move"]!.Time);
    }

    /// <summary>
    /// After 1.5 s a loop is at 1.5 - 1 = 0.5 and a ping-pong on its way back at 2 - 1.5 = 0.5,
    /// while the clamped clip holds 1 and still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 0.5f, true)]
    [InlineData(WrapMode.ClampForever, 1f, true)]
    public void WrapModesDecideWhatComesAfterTheEnd(WrapMode wrap, float x, bool playing)
    {
        var p = Player(out _, wrap);
        p.Play();
        _driver.Step(15);
        Assert.Equal(x, p.Transform.LocalPosition.X, 3);
        Assert.Equal(playing, p.IsPlaying);
    }

    [Fact]
    public void APlayerThatPlaysAutomaticallyStartsItsDefaultClipWhenEnabled()
    {
        var p = Player(out _, WrapMode.Loop, auto: true);
        // No frame has been stepped, so playback began during instantiation.
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void PlayingOneClipStopsTheOthersAndSpeedAndTimeApply()
    {
        var p = Player(out _);
        var other = AnimatorTests.Ramp("other", 2f);
        p.AddClip(other, "second");
        Assert.Equal(2, p.GetClipCount());
        p.Play("move");
        p.Play("second");
        Assert.False(p.IsPlayingClip("move"));
        var state = p["second"]!;
        state.Speed = 2f;
        state.Time = 0.5f;
        // Two frames at double speed add 0.4 s to the start at 0.5, hence 0.9.
        _driver.Step(2);
        Assert.Equal(0.9f, p.Transform.LocalPosition.X, 3);
        Assert.False(p.Play("nothing"));
        p.RemoveClip("second");
        Assert.Null(p.GetClip("second"));
    }

    [Fact]
    public void EventsFireEachCycleOfALoopingClip()
    {
        var p = Player(out var clip, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.5f, "Beat"));
        var sink = p.GameObject.AddComponent<Sink>();
        p.Play();
        _driver.Step(25);
        // Playback crosses the event at 0.5 s in the first cycle and at 1.5 s in the second.
        Assert.Equal(2, sink.Beats);
    }
    /// <summary>
    /// Notes the state's time at each event. That time keeps counting through the turns and isn't
    /// folded back, so it can exceed the clip's length.
    /// </summary>
    private sealed class PoseSink : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Mark(string name) => Heard.Add($"{name}@{GetComponent<AnimationPlayer>()!["move"]!.Time:0.00}");
    }

    [Fact]
    public void APingPongClipFiresItsEventsWhereThePosePassesThemOnTheWayBack()
    {
        var p = Player(out var clip, WrapMode.PingPong);
        // An event is heard in the first frame that reaches it: with frames of 0.2 s, the one at
        // 0.25 comes at 0.40, and on the way back, at playback 1.75, it comes at 1.80.
        clip.AddEvent(new AnimationEvent(0.25f, "Mark") { stringParameter = "quarter" });
        clip.AddEvent(new AnimationEvent(0.75f, "Mark") { stringParameter = "three" });
        clip.AddEvent(new AnimationEvent(1f, "Mark") { stringParameter = "end" });
        var sink = p.GameObject.AddComponent<PoseSink>();
        p.Play();
        _driver.Step(5, 0.2f);                   // 0.2 .. 1.0: forward
        _driver.Step(5, 0.2f);                   // 1.2 .. 2.0: back, the pose runs from 0.8 to 0
        _driver.Step(6, 0.2f);                   // 2.2 .. 3.2: forward, then back to 0.8
        // Back at playback 1.25 the pose is at 0.75, at 1.75 it is at 0.25; the end fires once per turn.
        Assert.Equal(["quarter@0.40", "three@0.80", "end@1.00", "three@1.40", "quarter@1.80", "quarter@2.40", "three@2.80", "end@3.00"], sink.Heard);
    }
}
