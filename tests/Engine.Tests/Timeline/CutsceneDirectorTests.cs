/*
 * Tests the cutscene director from building its graph to posing an actor, and the reading of
 * cutscene documents. Probe clips, tracks and mixers stand in for real content: the director asks
 * the track for a mixer and each clip for a playable, and the probes keep what they made, so a
 * test can count builds and read recorded frames. Time moves in two ways, either by Play and steps
 * of the frame driver, or by setting Time and calling Evaluate. The later tests use real animation
 * tracks and a JSON document.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Serialization;
using Engine.Timeline;
using TestKit;

namespace Engine.Tests.Timeline;

/// <summary>A clip kind that records its playables' lives, and a track kind whose mixer records each frame.</summary>
[Serializable]
public sealed class ProbeBehaviour : PlayableBehaviour
{
    public string label = "";
    public float amount = 1f;
    /// <summary>
    /// Counts calls on this one instance, so a playable created once shows 1.
    /// </summary>
    [NonSerialized] public int created;

    public override void OnPlayableCreate(Playable playable) => created++;
}

[Serializable]
public sealed class ProbeClip : ClipAsset
{
    public bool blends;
    public ProbeBehaviour template = new();
    [NonSerialized] public readonly List<ProbeBehaviour> made = new();

    /// <summary>
    /// Lets one clip class act as either kind, since a clip's weight ignores its blend lengths
    /// unless it reports Blending.
    /// </summary>
    public override ClipCaps ClipCaps => blends ? ClipCaps.Blending : ClipCaps.None;

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        // A copy keeps changes made during play out of the authored template, and gives each graph
        // build its own instance.
        var b = CopyTemplate(template);
        made.Add(b);
        return b;
    }
}

[Serializable]
public sealed class ProbeMixer : PlayableBehaviour
{
    [NonSerialized] public readonly List<string> frames = new();
    [NonSerialized] public object? lastBound;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        lastBound = playerData;
        var parts = new List<string>();
        for (int i = 0; i < playable.InputCount; i++)
            parts.Add($"{playable.GetInputBehaviour<ProbeBehaviour>(i)?.label}:{playable.GetInputWeight(i):0.##}@{playable.GetInput(i).Time:0.##}");
        frames.Add($"{info.Time:0.##} " + string.Join(" ", parts));
    }
}

[Serializable]
public sealed class ProbeTrack : CutsceneTrack
{
    public string note = "";
    /// <summary>
    /// Gains one mixer per graph build, so its count tells how often the graph was built.
    /// </summary>
    [NonSerialized] public readonly List<ProbeMixer> mixers = new();

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var m = new ProbeMixer();
        mixers.Add(m);
        return m;
    }
}

public class CutsceneDirectorTests : IDisposable
{
    /// <summary>
    /// Each step is 0.1 seconds before time scale; the expected times in these tests follow from
    /// that.
    /// </summary>
    private readonly FrameDriver _driver = new(0.1f);

    public CutsceneDirectorTests() => AuthoredTypes.Allow(typeof(ProbeTrack).Assembly);

    public void Dispose() => _driver.Dispose();

    private static ProbeClip Probe(string label, bool blends = false) => new() { blends = blends, template = new ProbeBehaviour { label = label } };

    /// <summary>
    /// Builds one track with the given clips and a director that is ready but not started. The
    /// tests rely on clip order being mixer input order, so the first tuple is input 0.
    /// </summary>
    private static (CutsceneDirector Director, ProbeTrack Track, CutsceneAsset Asset) Make(params (string Label, double Start, double Duration, bool Blends)[] clips)
    {
        var asset = new CutsceneAsset();
        var track = asset.AddTrack<ProbeTrack>("probe");
        foreach (var c in clips) track.AddClip(Probe(c.Label, c.Blends), c.Start, c.Duration, c.Label);
        var director = new GameObject("director").AddComponent<CutsceneDirector>();
        director.playableAsset = asset;
        return (director, track, asset);
    }

    /// <summary>
    /// Takes the newest mixer and its newest frame; it throws if no graph was built or no frame was
    /// processed.
    /// </summary>
    private static string Last(ProbeTrack t) => t.mixers[^1].frames[^1];

    [Fact]
    public void PlayBuildsTheGraphOnceAndEveryBuildMakesFreshPlayablesFromTheTemplate()
    {
        var (director, track, _) = Make(("a", 0, 1, false), ("b", 0.5, 1, false));
        var clip = (ProbeClip)track.Clips[0].asset!;
        director.Play();
        Assert.Single(track.mixers);
        Assert.Single(clip.made);
        Assert.Equal(1, clip.made[0].created);
        Assert.NotSame(clip.template, clip.made[0]);
        Assert.Equal("a", clip.made[0].label);
        // Pausing keeps the graph, so playing again must not make a second playable.
        director.Pause();
        director.Play();
        Assert.Single(clip.made);
        // Stopping drops the graph and rewinds to 0, so the next Play has to build again and both
        // counts reach 2.
        director.Stop();
        Assert.Null(director.Graph);
        Assert.Equal(0, director.Time);
        director.Play();
        Assert.Equal(2, clip.made.Count);
        Assert.Equal(2, track.mixers.Count);
    }

    [Fact]
    public void PlayingAdvancesByScaledTimeFromTheStartFramePausesAndResumes()
    {
        var (director, track, _) = Make(("a", 0, 1, false), ("b", 0.5, 1, false));
        _driver.World.TimeScale = 0.5f;
        director.Play();
        // The first step after Play shows time 0 and does not advance. The next two add 0.05 each
        // at half speed, giving 0.1, and five at full speed then reach 0.6.
        _driver.Step();
        Assert.Equal("0 a:1@0 b:0@0", Last(track));
        _driver.Step(2);
        Assert.Equal(0.1, director.Time, 6);
        _driver.World.TimeScale = 1f;
        _driver.Step(5);
        Assert.Equal("0.6 a:1@0.6 b:1@0.1", Last(track));
        director.Pause();
        Assert.Equal(PlayState.Paused, director.State);
        // While paused, steps must not process frames at all, so the recorded count stays the
        // same.
        int frames = track.mixers[0].frames.Count;
        _driver.Step(3);
        Assert.Equal(frames, track.mixers[0].frames.Count);
        director.Resume();
        _driver.Step();
        // Resuming goes on from 0.6, and the three paused steps add nothing.
        Assert.Equal(0.7, director.Time, 6);
        Assert.True(director.IsPlaying);
    }

    /// <summary>
    /// Clip b ends at 0.5 + 1, so the cutscene lasts 1.5 and the step to 1.6 passes the end. Stop
    /// and Hold still show a last frame at exactly 1.5, after which Stop resets the time to 0; Loop
    /// carries the extra 0.1 into the next round. Clip a is over by 1.5, so it weighs 0 and its
    /// local time stays at 1.
    /// </summary>
    [Theory]
    [InlineData(DirectorEndMode.Stop, PlayState.Stopped, 0.0, "1.5 a:0@1 b:1@1")]
    [InlineData(DirectorEndMode.Hold, PlayState.Playing, 1.5, "1.5 a:0@1 b:1@1")]
    [InlineData(DirectorEndMode.Loop, PlayState.Playing, 0.1, "0.1 a:1@0.1 b:0@0")]
    public void AtTheEndTheDirectorStopsHoldsOrLoops(DirectorEndMode mode, PlayState state, double time, string lastFrame)
    {
        var (director, track, _) = Make(("a", 0, 1, false), ("b", 0.5, 1, false));
        director.endMode = mode;
        director.Play();
        _driver.Step(17); // 0, 0.1 ... 1.6
        Assert.Equal(state, director.State);
        Assert.Equal(time, director.Time, 6);
        Assert.Equal(lastFrame, Last(track));
        Assert.Single(track.mixers); // a loop keeps its graph
    }

    [Theory]
    // a clip that cannot blend weighs 1 from its start to its end inclusive, whatever its blend lengths
    [InlineData(false, 0.0, 0.0, 0.0, 1f)]
    [InlineData(false, 0.5, 0.5, 1.0, 1f)]
    [InlineData(false, 0.5, 0.5, 1.01, 0f)]
    // a blending clip ramps over its blend-in and blend-out
    [InlineData(true, 0.5, 0.25, 0.25, 0.5f)]
    [InlineData(true, 0.5, 0.25, 0.5, 1f)]
    [InlineData(true, 0.5, 0.25, 0.875, 0.5f)]
    [InlineData(true, 0.5, 0.25, 1.0, 0f)]
    public void AClipsWeightFollowsItsBlends(bool blends, double blendIn, double blendOut, double time, float weight)
    {
        var (director, track, _) = Make(("a", 0, 1, blends));
        track.Clips[0].blendInDuration = blendIn;
        track.Clips[0].blendOutDuration = blendOut;
        // Evaluate works without Play and builds the graph if needed, which is why Graph can be
        // read right after it.
        director.Time = time;
        director.Evaluate();
        // The clip runs from 0 to 1. At 0.25 a blend-in of 0.5 is half done, and at 0.875 half of
        // the 0.25 blend-out is left, so both weigh 0.5.
        Assert.Equal(weight, director.Graph!.GetMixer(track)!.GetInputWeight(0), 4);
    }

    [Fact]
    public void OverlappingBlendingClipsCrossFadeOverTheOverlap()
    {
        // No blend lengths are set, so the fade comes from the overlap of 0.6 to 1.0 alone. At 0.7
        // b has done 0.1 of 0.4 and weighs 0.25, leaving 0.75 for a.
        var (director, track, _) = Make(("a", 0, 1, true), ("b", 0.6, 1, true));
        foreach (var (t, a, b) in new[] { (0.5, 1f, 0f), (0.7, 0.75f, 0.25f), (0.8, 0.5f, 0.5f), (1.0, 0f, 1f) })
        {
            director.Time = t;
            director.Evaluate();
            var mixer = director.Graph!.GetMixer(track)!;
            Assert.Equal(a, mixer.GetInputWeight(0), 4);
            Assert.Equal(b, mixer.GetInputWeight(1), 4);
        }
        // Local time counts from the clip's own start: 1.0 - 0.6.
        Assert.Equal(0.4, director.Graph!.GetMixer(track)!.GetInput(1).Time, 6);
    }

    [Fact]
    public void TracksGetTheirBoundObjectAndTheDirectorResolvesReferences()
    {
        var (director, track, asset) = Make(("a", 0, 1, false));
        var other = asset.AddTrack<ProbeTrack>("other");
        var hero = new GameObject("hero");
        var prop = new GameObject("prop");
        // An entry in bindings is matched by stream name, which here is the track's name. The
        // track "other" has no entry and gets null.
        director.bindings.Add(new BindingEntry { streamName = "probe", value = prop });
        director.Evaluate();
        Assert.Same(prop, track.mixers[0].lastBound);
        Assert.Null(other.mixers[0].lastBound);
        // Binding by track replaces the entry made by name, and the same mixer sees it at the next
        // Evaluate without a rebuild.
        director.SetGenericBinding(track, hero);
        director.Evaluate();
        Assert.Same(hero, track.mixers[0].lastBound);
        EngineObject.DestroyImmediate(hero);
        director.Evaluate();
        // lastBound is typed as object, so this asks for a real null reference and not for a
        // destroyed object that merely compares equal to null.
        Assert.Null(track.mixers[0].lastBound);

        Assert.Equal([("probe", track), ("other", other)], director.Outputs.Select(o => (o.StreamName, (CutsceneTrack)o.SourceTrack)));
        // References are looked up by name on the director at each Resolve, so an unknown or
        // cleared name gives null.
        director.SetReferenceValue("spot", prop.Transform);
        var reference = new ExposedReference<Transform>("spot");
        Assert.Same(prop.Transform, reference.Resolve(director));
        Assert.Null(new ExposedReference<Transform>("none").Resolve(director));
        director.ClearReferenceValue("spot");
        Assert.Null(reference.Resolve(director));
    }

    [Fact]
    public void AnAnimationTrackPosesTheAnimatorsObjectOverItsOwnPass()
    {
        var controller = new AnimatorController("c");
        var still = new AnimationClip("still");
        // The animator alone holds x at 2, which gives the blend below a known base.
        still.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 2f));
        controller.AddLayer("Base").AddState("Still", still);
        var actor = new GameObject("actor");
        var animator = actor.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        var wave = new AnimationClip("wave");
        // Rises from 10 to 20 over one second, so at time t the clip's x is 10 + 10t.
        wave.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 10f, 1f, 20f));
        var asset = new CutsceneAsset();
        var track = asset.AddTrack<AnimationTrack>("hero");
        var clip = track.AddClip(new AnimationClipAsset { clip = wave }, 0, 1, "wave");
        clip.blendInDuration = 0.5;
        var director = new GameObject("director").AddComponent<CutsceneDirector>();
        director.playableAsset = asset;
        director.SetGenericBinding(track, animator);
        // Hold keeps the director playing past the end, so the last pose and the replaced clip can
        // still be checked.
        director.endMode = DirectorEndMode.Hold;
        director.Play();

        _driver.Step(); // t 0: weight 0, the animator's pose stands
        Assert.Equal(2f, actor.Transform.LocalPosition.X, 4);
        _driver.Step(3); // t 0.3: weight 0.6 of the clip's 13 over the animator's 2
        // The weight is 0.3 / 0.5 = 0.6, so x is 2 + 11 * 0.6 = 8.6.
        Assert.Equal(2f + (13f - 2f) * 0.6f, actor.Transform.LocalPosition.X, 3);
        _driver.Step(10); // held at the end: the clip's last pose
        Assert.Equal(20f, actor.Transform.LocalPosition.X, 4);

        // A replaced clip plays from the next frame.
        var other = new AnimationClip("other");
        // A constant curve gives -5 whatever time the held clip is sampled at.
        other.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, -5f));
        ((AnimationClipAsset)clip.asset!).clip = other;
        _driver.Step();
        Assert.Equal(-5f, actor.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Resolves only the asset name "walk.anim", whatever the bundle, and hands out one shared clip
    /// so that a test can check identity. An error is set exactly when null is returned.
    /// </summary>
    private sealed class Assets : IAssetResolver
    {
        public readonly AnimationClip Clip = new("walk");

        public object? Load(string bundleName, string assetName, Type type, out string? error)
        {
            error = assetName == "walk.anim" ? null : "no such asset";
            return error is null ? Clip : null;
        }

        public bool TryIdentify(object asset, out string bundleName, out string assetName)
        {
            bundleName = assetName = "";
            return false;
        }
    }

    [Fact]
    public void ADocumentNamesTrackAndClipKindsAndTheirFieldsAndLeavesOutWhatItCannotRead()
    {
        // Holds four faults among good entries: an unknown clip type, a start of -1, an unknown
        // field "nope" and a track type that is not a track. Each must cost no more than its own
        // part.
        const string json = """
        {"formatVersion": 1, "tracks": [
          {"type": "Engine.Tests.Timeline.ProbeTrack", "name": "p", "fields": {"note": "n"}, "clips": [
            {"type": "Engine.Tests.Timeline.ProbeClip", "start": 1, "duration": 2, "displayName": "first", "blendIn": 0.5, "blendOut": 0.25,
             "fields": {"blends": true, "template": {"label": "L", "amount": 3}}},
            {"type": "No.Such.Clip", "start": 0, "duration": 1},
            {"type": "Engine.Tests.Timeline.ProbeClip", "start": -1, "duration": 1, "fields": {"nope": 1}}]},
          {"type": "Engine.Timeline.AnimationTrack", "name": "hero", "clips": [
            {"type": "Engine.Timeline.AnimationClipAsset", "duration": 1, "fields": {"clip": {"$bundle": "b", "$asset": "walk.anim"}}}]},
          {"type": "Engine.Core.GameObject", "name": "bad"}]}
        """;
        var resolver = new Assets();
        var asset = CutsceneDocument.Read(json, "doc", resolver, "b", out var problems);
        Assert.NotNull(asset);
        Assert.Equal(["p", "hero"], asset!.Tracks.Select(t => t.name));
        var probe = (ProbeTrack)asset.Tracks[0];
        Assert.Equal("n", probe.note);
        // The clip of unknown type is dropped, but the one with the bad start is kept with its
        // start set to 0, so it becomes index 1.
        Assert.Equal(2, probe.Clips.Count);
        var first = probe.Clips[0];
        Assert.Equal((1.0, 2.0, "first", 0.5, 0.25), (first.start, first.duration, first.displayName, first.blendInDuration, first.blendOutDuration));
        var kind = (ProbeClip)first.asset!;
        Assert.True(kind.blends);
        Assert.Equal(("L", 3f), (kind.template.label, kind.template.amount));
        Assert.Equal(0, probe.Clips[1].start);
        Assert.Same(resolver.Clip, ((AnimationClipAsset)asset.Tracks[1].Clips[0].asset!).clip);
        // The latest end counts, which is the first probe clip at 1 + 2.
        Assert.Equal(3.0, asset.Duration);
        Assert.Equal(4, problems.Messages.Count);
        Assert.Contains(problems.Messages, m => m.Contains("No.Such.Clip"));
        Assert.Contains(problems.Messages, m => m.Contains("start -1"));
        Assert.Contains(problems.Messages, m => m.Contains("'nope'"));
        Assert.Contains(problems.Messages, m => m.Contains("Engine.Core.GameObject"));
        Assert.IsType<CutsceneAssetReader>(Engine.Content.AssetReaders.ForFileName("intro.playable"));
        // An unsupported format version rejects the whole document, unlike a single bad entry.
        Assert.Null(CutsceneDocument.Read("{\"formatVersion\": 2}", "doc", null, "", out _));
    }
}
