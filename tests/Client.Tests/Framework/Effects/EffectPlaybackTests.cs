/*
 * Tests two world effects by stepping an engine world. The first class plays an EffectControl that
 * drives a particle system and a child animator, and follows it from Waiting through Playing and
 * Fading to stopped, with its pauses, restarts and one-time callbacks. The second adds prints to a
 * Footprints component and reads back the mesh, whose slots are reused in a ring. Both build their
 * objects inactive, set the fields and only then activate them.
 */
using System.Numerics;
using Client.Tests.Framework;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Tavrin;

namespace Client.Tests.Framework.Effects;

public sealed class EffectPlaybackTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without error and a mark
    /// such as 0.5 s is reached in exactly the fourth frame.
    /// </summary>
    private readonly EngineWorld _world = new(frameTime: 0.125f);

    public void Dispose() => _world.Dispose();

    private static (EffectControl Effect, ParticleSystem Particles, GameObject AnimatorObject, Engine.Animation.Animator Animator) MakeEffect(float delay = 0.5f, float duration = 2f, float fadeout = 1f)
    {
        var root = new GameObject("effect");
        root.SetActive(false);
        var ps = root.AddComponent<ParticleSystem>();
        // Emission may start only through the effect; otherwise isEmitting could not show when the
        // delay is over.
        ps.playOnAwake = false;
        var child = new GameObject("animated");
        child.Transform.SetParent(root.Transform, false);
        var animator = child.AddComponent<Engine.Animation.Animator>();
        var fx = root.AddComponent<EffectControl>();
        fx.delay = delay;
        fx.duration = duration;
        fx.fadeout = fadeout;
        root.SetActive(true);
        return (fx, ps, child, animator);
    }

    /// <summary>Steps frames of 0.125 s and notes the effect time at which each thing happened.</summary>
    private Dictionary<string, float> Run(EffectControl fx, ParticleSystem ps, int frames)
    {
        var seen = new Dictionary<string, float>();
        // Add throws if the key is already there, so the first time noted is never overwritten.
        fx.FadeoutEvent += () => seen.Add("fadeout", fx.Elapsed);
        fx.FinishEvent += () => seen.Add("finish", fx.Elapsed);
        for (int i = 0; i < frames; i++)
        {
            _world.Step();
            // The start is found by polling after each frame, and only the first frame that emits
            // is kept.
            if (ps.isEmitting && !seen.ContainsKey("start")) seen["start"] = fx.Elapsed;
        }
        return seen;
    }

    /// <summary>
    /// The marks are in effect time, which runs with the playback speed, so they are equal for all
    /// speeds. The duration counts from Play and includes the delay: fading starts at 2, not at
    /// 2.5, and ends at 2 + 1 = 3. At half speed 60 frames cover 60 × 0.125 × 0.5 = 3.75, enough to
    /// finish.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2f, 3f)]
    [InlineData(2f, 0.5f, 2f, 3f)]
    [InlineData(0.5f, 0.5f, 2f, 3f)]
    public void TheChildrenStartAfterTheDelayAndTheCallbacksFireAtTheDurationAndAfterTheFade(float speed, float start, float fade, float finish)
    {
        var (fx, ps, _, animator) = MakeEffect();
        fx.PlaybackSpeed = speed;
        Assert.Equal(speed, animator.Speed);
        Assert.Equal(speed, ps.simulationSpeed);
        fx.Play();
        var seen = Run(fx, ps, 60);

        // Frame times are exact in binary, so each happens in the frame that reaches its mark.
        Assert.Equal(start, seen["start"], 3);
        Assert.Equal(fade, seen["fadeout"], 3);
        Assert.Equal(finish, seen["finish"], 3);
        Assert.True(fx.IsStopped);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void ThePlayTimesHalveWithDoubleSpeedInFrames()
    {
        var (slow, sps, _, _) = MakeEffect();
        var (fast, fps, _, _) = MakeEffect();
        fast.PlaybackSpeed = 2f;
        int? slowFinish = null, fastFinish = null;
        slow.FinishEvent += () => slowFinish = Time.FrameCount;
        fast.FinishEvent += () => fastFinish = Time.FrameCount;
        slow.Play();
        fast.Play();
        int first = Time.FrameCount;
        _world.Step(40);
        // The finish mark of 3 s takes 3 / 0.125 = 24 frames, and half as many at double speed.
        // Had an effect not finished, the difference would be null and the check would fail.
        Assert.Equal(24, slowFinish - first);
        Assert.Equal(12, fastFinish - first);
    }

    [Fact]
    public void LoopingStaysPlayingUntilSwitchedOffAndThenFadesAtTheNextFrame()
    {
        // The very long fade keeps the effect in Fading, so that state can still be seen after
        // looping ends.
        var (fx, ps, _, _) = MakeEffect(fadeout: 100f);
        fx.IsLooping = true;
        int fades = 0;
        fx.FadeoutEvent += () => fades++;
        fx.Play();
        // 100 frames are 12.5 s, far beyond the duration of 2 s, so only looping keeps the effect
        // playing.
        _world.Step(100);
        Assert.Equal(EffectControl.EffectState.Playing, fx.State);
        Assert.Equal(0, fades);
        fx.IsLooping = false;
        _world.Step();
        Assert.Equal(EffectControl.EffectState.Fading, fx.State);
        Assert.Equal(1, fades);
    }

    [Fact]
    public void PauseAndResumeOnlyActFromTheirStatesAndAPausedEffectKeepsItsTime()
    {
        var (fx, ps, _, animator) = MakeEffect();
        fx.Play();
        // Still within the delay, where a pause is ignored and the effect stays Waiting.
        fx.Pause();
        Assert.Equal(EffectControl.EffectState.Waiting, fx.State);
        fx.Resume();
        Assert.Equal(EffectControl.EffectState.Waiting, fx.State);

        // Ten frames bring the effect to 1.25 s, after the delay of 0.5 and before the duration of
        // 2.
        _world.Step(10);
        Assert.Equal(EffectControl.EffectState.Playing, fx.State);
        fx.Pause();
        Assert.True(fx.IsPaused);
        Assert.True(ps.isPaused);
        Assert.Equal(0f, animator.Speed);
        float held = fx.Elapsed;
        _world.Step(30);
        Assert.Equal(held, fx.Elapsed);

        fx.Resume();
        Assert.Equal(EffectControl.EffectState.Playing, fx.State);
        Assert.True(ps.isEmitting);
        Assert.Equal(1f, animator.Speed);

        // 1.25 s held over the pause plus 11 × 0.125 = 1.375 gives 2.625 s, inside the fade from 2
        // to 3. A pause is ignored there too.
        _world.Step(11);
        Assert.Equal(EffectControl.EffectState.Fading, fx.State);
        fx.Pause();
        Assert.Equal(EffectControl.EffectState.Fading, fx.State);
    }

    [Fact]
    public void CallbacksFireOncePerSubscriptionAndASecondRunFiresOnlyNewOnes()
    {
        var (fx, ps, animated, _) = MakeEffect();
        int first = 0, second = 0;
        fx.FinishEvent += () => first++;
        fx.Play();
        // 40 frames are 5 s, well past the finish at 3 s.
        _world.Step(40);
        Assert.Equal(1, first);
        Assert.False(animated.ActiveSelf);

        // The first handler was dropped when the first run notified it, so only this one is called
        // at the end of the second run.
        fx.FinishEvent += () => second++;
        fx.Play();
        // The second run counts its delay and play time from the start again.
        _world.Step(10);
        Assert.Equal(EffectControl.EffectState.Playing, fx.State);
        Assert.True(animated.ActiveSelf);
        Assert.Equal(0, second);
        _world.Step(30);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        // With no delay and no fade, the first frame of 0.125 s already passes the duration of 0.1
        // s.
        var (fx, _, _, _) = MakeEffect(0, 0.1f, 0);
        bool ran = false;
        fx.FadeoutEvent += () => throw new InvalidOperationException("broke");
        fx.FadeoutEvent += () => ran = true;
        fx.Play();
        _world.Step(3);
        Assert.True(ran);
        // The exception goes to the log instead of up through Step, and neither the second handler
        // nor the finish is held up by it.
        Assert.Contains(_world.Errors, e => e.Contains("broke"));
        Assert.True(fx.IsStopped);
    }

    [Fact]
    public void ACallbackThatPlaysAgainKeepsTheNewRun()
    {
        var (fx, _, _, _) = MakeEffect(0, 0.5f, 0);
        fx.FadeoutEvent += fx.Play;
        int finishes = 0;
        fx.FinishEvent += () => finishes++;
        fx.Play();
        // The fourth frame reaches 0.5 s and fires the fadeout callback, which calls Play. The old
        // run must not go on to its finish after that, or it would end the new one, which is still
        // Waiting at time 0.
        _world.Step(4);
        Assert.Equal(EffectControl.EffectState.Waiting, fx.State);
        Assert.Equal(0f, fx.Elapsed);
        Assert.Equal(0, finishes);
    }

    [Fact]
    public void StopAndResetNotifyNothing()
    {
        var (fx, ps, animated, _) = MakeEffect();
        int calls = 0;
        fx.FadeoutEvent += () => calls++;
        fx.FinishEvent += () => calls++;
        fx.Play();
        _world.Step(10);
        fx.Stop();
        Assert.True(fx.IsStopped);
        Assert.False(ps.isEmitting);
        Assert.False(animated.ActiveSelf);
        // Runs far past the former fade and finish marks to show that a stopped effect does not
        // notify late.
        _world.Step(40);
        fx.Reset();
        Assert.Equal(0f, fx.Elapsed);
        Assert.Equal(0, calls);
    }
}

public sealed class FootprintTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private readonly RecordingAppender _log = new();

    /// <summary>
    /// Warnings about a bad print index arrive through this appender, while the failed assertion
    /// for a second component is read from the world's errors. The appender list is static, hence
    /// the removal in Dispose.
    /// </summary>
    public FootprintTests() => LogSystem.AddAppender(_log);

    public void Dispose()
    {
        LogSystem.RemoveAppender(_log);
        _world.Dispose();
    }

    /// <summary>
    /// The capacity is set before activation, so the component already has it when it wakes up.
    /// </summary>
    private static Footprints Make(int max = 256)
    {
        var go = new GameObject("prints");
        go.SetActive(false);
        var fp = go.AddComponent<Footprints>();
        fp.maxFootprints = max;
        go.SetActive(true);
        return fp;
    }

    /// <summary>
    /// The print is 0.2 wide along x and 0.4 long along z. The 3 is added to the level time in
    /// Uv2.X and the 1 goes to Uv2.Y unchanged.
    /// </summary>
    private static void Add(Footprints fp, Vector3 at, int index = 0, bool mirror = false) =>
        fp.AddFootprint(at, Vector3.UnitZ, Vector3.UnitX, new Vector2(0.2f, 0.4f), index, mirror, 3f, 1f);

    [Fact]
    public void APrintLiesOnItsCornersWithUpNormalsAndTwoTriangles()
    {
        var fp = Make();
        Assert.Same(fp, Footprints.Instance);
        Assert.Equal("Footprints Mesh", fp.PrintMesh!.Name);
        // Lets the level time move away from zero, so that the Uv2 check can tell level + 3 from a
        // plain 3.
        _world.Step(30);
        Add(fp, Vector3.Zero);

        var mesh = fp.PrintMesh!;
        var v = mesh.Vertices;
        // The arrays have their full size from the first print on, four corners for each of 256
        // slots. Indices of unused slots are all 0, which makes triangles without area that draw
        // nothing.
        Assert.Equal(4 * 256, v.Length);
        Vector3[] want = [new(-0.1f, 0.02f, 0.2f), new(0.1f, 0.02f, 0.2f), new(-0.1f, 0.02f, -0.2f), new(0.1f, 0.02f, -0.2f)];
        for (int k = 0; k < 4; k++) Assert.True(Vector3.Distance(want[k], v[k]) < 1e-6f, $"corner {k}: {v[k]}");
        Assert.All(mesh.Normals.Take(4), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.Triangles.Take(6));
        Assert.All(mesh.Triangles.Skip(6), i => Assert.Equal(0, i));
        float level = Time.TimeSinceLevelLoad;
        Assert.All(mesh.Uv2.Take(4), u => Assert.Equal(new Vector2(level + 3f, 1f), u));
        Assert.True(mesh.Bounds.Size.X > 0.19f);
    }

    /// <summary>
    /// The atlas has four columns and two rows, so a cell measures 0.25 × 0.5. Index 7 is column 3
    /// of row 1: u from 0.75 to 1 and v from 0.5 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.25f, 0f, 0f, 0f, 0.25f, 0.5f, 0f, 0.5f)]
    [InlineData(0, true, 0.25f, 0f, 0f, 0f, 0.25f, 0.5f, 0f, 0.5f)]
    [InlineData(7, false, 1f, 0.5f, 0.75f, 0.5f, 1f, 1f, 0.75f, 1f)]
    [InlineData(7, true, 1f, 0.5f, 0.75f, 0.5f, 1f, 1f, 0.75f, 1f)]
    public void TheAtlasCellMapsToThePrintAndMirroringExchangesLeftAndRight(int index, bool mirror, float c0x, float c0y, float c1x, float c1y, float c2x, float c2y, float c3x, float c3y)
    {
        var fp = Make();
        Add(fp, Vector3.Zero, index, mirror);
        var uv = fp.PrintMesh!.Uv;
        // The cell's corners in atlas order: (right, bottom), (left, bottom), (right, top), (left, top).
        Vector2[] cell = [new(c0x, c0y), new(c1x, c1y), new(c2x, c2y), new(c3x, c3y)];
        Vector2[] want = mirror ? cell : [cell[1], cell[0], cell[3], cell[2]];
        Assert.Equal(want, uv.Take(4));
    }

    /// <summary>
    /// The values just beyond either end of the valid range 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void AnIndexOutsideTheAtlasIsLoggedAndAddsNothing(int index)
    {
        var fp = Make();
        Add(fp, Vector3.One, index);
        Assert.Equal(0, fp.NextSlot);
        Assert.Equal(0, fp.PrintMesh!.VertexCount);
        var item = Assert.Single(_log.Items);
        Assert.Equal(("Footprints", LogSeverity.Warning, $"The print index is out of the range: {index}"), (item.ModuleName, item.Severity, item.Message));
    }

    [Fact]
    public void TheRingBufferOverwritesTheOldestPrintWhenFull()
    {
        var fp = Make();
        for (int i = 0; i < 256; i++) Add(fp, new Vector3(i, 0, 0));
        // After 256 prints the next slot wraps to 0, so print 257 replaces vertices 0 to 3, while
        // slot 1 still begins at vertex 4 with the print placed at x = 1. The 0.1 is half the
        // print's width.
        Assert.Equal(0, fp.NextSlot);
        Add(fp, new Vector3(1000, 0, 0));
        Assert.Equal(1, fp.NextSlot);
        var v = fp.PrintMesh!.Vertices;
        Assert.Equal(1000f - 0.1f, v[0].X, 3);
        Assert.Equal(1f - 0.1f, v[4].X, 3);
        Assert.Equal(255f - 0.1f, v[4 * 255].X, 3);
    }

    [Fact]
    public void ASecondLiveComponentIsReportedAndTakesTheInstanceUntilItIsDestroyed()
    {
        var first = Make(4);
        var second = Make(4);
        Assert.Same(second, Footprints.Instance);
        Assert.Contains(_world.Errors, e => e.Contains("Assertion failed"));
        GameObject.DestroyImmediate(second.GameObject);
        // Destroying the holder clears the instance; it does not fall back to the first component,
        // although that one still exists.
        Assert.Null(Footprints.Instance);
        GameObject.DestroyImmediate(first.GameObject);
    }
}
