/*
 * Drives a cutscene director through its TimelineHandle and records the handle's events, in order,
 * in one shared list. RefreshAllResources asks a callback for each entry's object, then binds the
 * answers to tracks and swaps animation clips before raising the ready event; Play, Pause and Stop
 * raise the rest. Timeline clips also reach the handle, sending custom event keys and setting the
 * fade overlay. Tests either step the world at 0.1 s a frame or set director.Time and call
 * Evaluate. The last two do the same work from Lua.
 */
using Engine.Animation;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Scripting;
using Engine.Timeline;
using Game;

namespace Client.Tests.Battle;

/// <summary>A custom event track whose clips blend, so a test can put a clip at any weight.</summary>
[Serializable]
public sealed class BlendingEventTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new CustomEventControlMixerBehaviour();
}

/// <summary>
/// Uses the same event behaviour as the game's own clip but declares blending, so a blend-in can
/// hold its weight anywhere between 0 and 1.
/// </summary>
[Serializable]
public sealed class BlendingEventClip : ClipAsset
{
    public CustomEventControlBehaviour template = new();
    public override ClipCaps ClipCaps => ClipCaps.Blending;
    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => CopyTemplate(template);
}

/// <summary>The cutscene handle: preparation, clip variants, play events, custom events and the fade.</summary>
public sealed class CutsceneHandleTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false, frameTime: 0.1f);
    private readonly CutsceneAsset asset = new();
    private readonly CutsceneDirector director;
    private readonly TimelineHandle handle;
    private readonly List<string> events = new();

    /// <summary>
    /// The handlers are subscribed before any test body runs, so events raised inside a call are
    /// recorded as well as those raised in later frames.
    /// </summary>
    public CutsceneHandleTests()
    {
        var go = new GameObject("cutscene");
        director = go.AddComponent<CutsceneDirector>();
        director.playableAsset = asset;
        handle = go.AddComponent<TimelineHandle>();
        handle.director = director;
        handle.OnCheckResoureceEndEvent += () => events.Add("ready");
        handle.OnFinishEvent += () => events.Add("finish");
        handle.OnPauseEvent += () => events.Add("pause");
        handle.OnCustomEvent += k => events.Add("custom " + k);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One entry names the resource to ask for and the tracks its answer is bound to.
    /// </summary>
    private static TimelineHandle.TrackInfo Entry(string key, params string[] tracks) =>
        new() { data = new TimelineHandle.ResourceData { resourceKey = key, trackNames = tracks } };

    private static AnimationClip Clip(string name) => new(name);

    /// <summary>
    /// Lays the clips end to end, one second each: "idle" at 0 and "walk" at 1. The timeline clip
    /// carries the plain name that the clip table looks up, while its animation is called "authored
    /// idle", so a swap can be told from the authored state.
    /// </summary>
    private AnimationTrack AnimTrack(string name, params string[] clips)
    {
        var t = asset.AddTrack<AnimationTrack>(name);
        for (int i = 0; i < clips.Length; i++) t.AddClip(new AnimationClipAsset { clip = Clip("authored " + clips[i]) }, i, 1, clips[i]);
        return t;
    }

    private static AnimationClip? ClipOf(CutsceneTrack t, int i) => ((AnimationClipAsset)t.Clips[i].asset!).clip;

    [Fact]
    public void WithoutEntriesThePreparationEndsInsideTheCall()
    {
        // The callback would throw if it were asked, and no frame is stepped: the ready event has
        // to come from inside this call.
        handle.RefreshAllResources((_, _, _) => throw new InvalidOperationException("never asked"));
        Assert.Equal(["ready"], events);
    }

    [Fact]
    public void ThePreparationWaitsForEachEntryInOrderOneTestAFrameAndBindsTheAnswers()
    {
        var a = asset.AddTrack<ProbeFreeTrack>("a");
        var b = asset.AddTrack<ProbeFreeTrack>("b");
        var twin = asset.AddTrack<ProbeFreeTrack>("a"); // a second output named "a": never bound
        var target = new GameObject("target");
        // "missing" matches no track. It is passed over without stopping the preparation and gets
        // no place in bindingDict.
        handle.trackInfo = [Entry("first", "a", "missing"), Entry("second", "b")];
        handle.trackInfo[1].data.target = target;
        var asked = new List<(string, GameObject?)>();
        var waits = new List<TimelineHandle.WaitForFuncResource>();
        handle.RefreshAllResources((key, wait, t) => { asked.Add((key, t)); waits.Add(wait); });
        // Both entries are asked inside the call, before either has an answer. The third argument
        // is the entry's own target, null where none was set.
        Assert.Equal([("first", (GameObject?)null), ("second", target)], asked);

        var heroA = new GameObject("heroA");
        var heroB = new GameObject("heroB");
        // The answer is given as a Transform, and the binding made from it is the GameObject.
        waits[1].Resources = heroB.Transform; // the second answers first
        waits[1].Prof = 2;
        // The second entry is answered but the first is not, so three frames pass without the
        // ready event. Once the first is answered, a single frame is enough for both.
        world.Step(3);
        Assert.Empty(events);
        waits[0].Resources = heroA.Transform;
        world.Step();
        Assert.Equal(["ready"], events);
        Assert.Same(heroA, director.GetGenericBinding(a));
        Assert.Same(heroB, director.GetGenericBinding(b));
        Assert.Null(director.GetGenericBinding(twin));
        // The answer is also written back to the entry: its variant number and its object can be
        // read from trackInfo afterwards.
        Assert.Equal(2, handle.trackInfo[1].Prof);
        Assert.Same(heroB.Transform, handle.trackInfo[1].Resource);
        Assert.Equal(["a", "b"], handle.bindingDict.Keys.OrderBy(k => k));
        Assert.Same(a, handle.bindingDict["a"].SourceTrack);
    }

    [Fact]
    public void AWaitWhoseObjectIsDestroyedIsNotDoneAndTheScriptsErrorEndsThePreparationQuietly()
    {
        var wait = new TimelineHandle.WaitForFuncResource { Resources = new GameObject("x").Transform };
        Assert.True(wait.IsDone);
        // IsDone follows the engine's idea of a live object, so destroying the GameObject turns an
        // answered wait back into an unanswered one.
        EngineObject.DestroyImmediate(wait.Resources!.GameObject);
        Assert.False(wait.IsDone);

        handle.trackInfo = [Entry("k", "a")];
        // The exception does not leave this call. It is logged, and no ready event follows in the
        // later frames.
        handle.RefreshAllResources((_, _, _) => throw new InvalidOperationException("script failed"));
        world.Step(2);
        Assert.Empty(events);
        Assert.Contains(world.Errors, e => e.Contains("script failed"));
    }

    [Fact]
    public void ClipsAreSwappedByTheVariantOfTheFirstEntryNamingTheTrack()
    {
        var hero = AnimTrack("hero", "idle", "walk");
        var extra = hero.AddClip(new AnimationClipAsset(), 2, 1, "empty"); // no clip: left alone
        var other = AnimTrack("other", "idle");
        var idle = new[] { Clip("idle1"), Clip("idle2") };
        var walk = new[] { Clip("walk1"), Clip("walk2") };
        // Both entries name "hero", and the two rules differ: for the binding the last entry wins,
        // for the clip variant the first one does.
        handle.trackInfo = [Entry("first", "hero"), Entry("second", "hero", "other")];
        handle.clipInfo =
        [
            new TimelineHandle.ClipInfo { trackName = "hero", datas = [new() { clipName = "idle", clips = idle }, new() { clipName = "walk", clips = walk }] },
            new TimelineHandle.ClipInfo { trackName = "other", datas = [new() { clipName = "idle", clips = idle }] },
        ];
        var h1 = new GameObject("h1");
        var h2 = new GameObject("h2");
        handle.RefreshAllResources((key, wait, _) =>
        {
            // Variant numbers count from 1, so Prof 2 picks clips[1]. "hero" takes its variant
            // from "first" and gets idle2 and walk2; "other" is named only by "second", with Prof
            // 1, and gets idle1.
            wait.Resources = (key == "first" ? h1 : h2).Transform;
            wait.Prof = key == "first" ? 2 : 1;
        });
        world.Step();
        Assert.Equal(["ready"], events);
        Assert.Same(h2, director.GetGenericBinding(hero)); // the later entry's object
        Assert.Same(idle[1], ClipOf(hero, 0)); // the first entry's variant
        Assert.Same(walk[1], ClipOf(hero, 1));
        Assert.Null(((AnimationClipAsset)extra.asset!).clip);
        Assert.Same(idle[0], ClipOf(other, 0));
    }

    /// <summary>
    /// Each row names a fault to build and a part of the message it must log. With two clips per
    /// entry the valid variants are 1 and 2, so 0 and 3 test both edges.
    /// </summary>
    public static TheoryData<string, string> AuthoringErrors => new()
    {
        { "unknown track", "no output of the cutscene is named 'ghost'" },
        { "unlisted clip", "which its clip entry does not list" },
        { "track twice", "two clip entries name the track 'hero'" },
        { "clip twice", "lists the clip 'idle' twice" },
        { "prof 0", "variant 0 of clip 'idle'" },
        { "prof past the clips", "variant 3 of clip 'idle'" },
    };

    [Theory]
    [MemberData(nameof(AuthoringErrors))]
    public void AClipTableAuthoringErrorIsLoggedAndEndsThePreparationWithoutTheReadyEvent(string fault, string message)
    {
        var hero = AnimTrack("hero", "idle", "walk");
        var pair = new[] { Clip("v1"), Clip("v2") };
        TimelineHandle.ClipData Data(string name) => new() { clipName = name, clips = pair };
        // The fault changes one thing in an otherwise valid table: the variant number, the listed
        // clips, the track name, or a second entry for the same track.
        int prof = fault switch { "prof 0" => 0, "prof past the clips" => 3, _ => 1 };
        var datas = fault == "unlisted clip" ? new[] { Data("idle") } : fault == "clip twice" ? [Data("idle"), Data("idle")] : [Data("idle"), Data("walk")];
        var infos = new List<TimelineHandle.ClipInfo> { new() { trackName = fault == "unknown track" ? "ghost" : "hero", datas = datas } };
        if (fault == "track twice") infos.Add(new() { trackName = "hero", datas = datas });
        handle.trackInfo = [Entry("k", "hero")];
        handle.clipInfo = [.. infos];
        var actor = new GameObject("actor");
        // The answer is given inside the callback, so binding and swapping run within this call
        // and the checks need no frame.
        handle.RefreshAllResources((_, wait, _) => { wait.Resources = actor.Transform; wait.Prof = prof; });
        Assert.Empty(events);
        Assert.Contains(world.Errors, e => e.Contains(message));
        Assert.Same(actor, director.GetGenericBinding(hero)); // the bindings made before stay
        // Clips are swapped one by one in track order: "idle" has its variant before "walk" is
        // found to be unlisted, and nothing is rolled back.
        if (fault == "unlisted clip") Assert.Same(pair[0], ClipOf(hero, 0)); // and so do the clips already swapped
    }

    [Fact]
    public void PlayWatchesForTheEndAndStopPauseAndResumeRaiseTheirEvents()
    {
        var t = asset.AddTrack<ProbeFreeTrack>("t");
        // The only clip, so the cutscene lasts 0.55 s. The end is taken as reached once less than
        // 0.1 s, one frame, remains.
        t.AddClip(new AnimationClipAsset(), 0, 0.55, "c");
        handle.Play();
        Assert.True(director.IsPlaying);
        world.Step(6); // evaluated at 0 .. 0.5; the watcher has seen up to 0.4
        Assert.Empty(events);
        world.Step(); // the watcher sees 0.55 - 0.5 < 0.1 at this frame's routines
        Assert.Equal(["finish"], events);
        Assert.False(director.IsPlaying);
        world.Step(3);
        Assert.Equal(["finish"], events);

        handle.Stop(); // stopped already: still the event
        handle.Play();
        handle.Pause();
        Assert.Equal(PlayState.Paused, director.State);
        handle.Resume();
        // The first finish is the natural end, the second comes from Stop on a cutscene already
        // stopped, and Resume adds no event of its own.
        Assert.Equal(["finish", "finish", "pause"], events);
        Assert.True(director.IsPlaying);
    }

    [Fact]
    public void ACutsceneShorterThanTheMarginFinishesInsidePlayAndNoDirectorMeansNothing()
    {
        // 0.05 s is already under the 0.1 s margin when Play looks for the first time, so the
        // finish is raised without a frame being stepped.
        asset.AddTrack<ProbeFreeTrack>("t").AddClip(new AnimationClipAsset(), 0, 0.05, "c");
        handle.Play();
        Assert.Equal(["finish"], events);
        Assert.False(director.IsPlaying);

        events.Clear();
        // With no director the four calls do nothing and raise nothing, not even the finish that
        // Stop otherwise sends.
        handle.director = null;
        handle.Play();
        handle.Pause();
        handle.Resume();
        handle.Stop();
        Assert.Empty(events);
    }

    [Fact]
    public void ACustomEventClipSendsItsKeyOnceAGraphWhenItsWeightPassesAHalf()
    {
        var track = asset.AddTrack<BlendingEventTrack>("events");
        // A blend-in of one second makes the weight equal to the time: 0.5 at 0.5 s, 0.6 at 0.6 s.
        // The key goes out only above a half.
        track.AddClip(new BlendingEventClip { template = { eventKey = "shake" } }, 0, 2, "a").blendInDuration = 1;
        // A null key is not sent, while the empty key of the next clip is, and appears in the list
        // as "custom " with nothing after it.
        track.AddClip(new BlendingEventClip { template = { eventKey = null } }, 0, 2, "never");
        track.AddClip(new BlendingEventClip { template = { eventKey = "" } }, 0.5, 0.1, "empty");
        director.endMode = DirectorEndMode.Loop;
        // The short clip with the empty key starts here at full weight, so it fires although
        // "shake", at exactly a half, does not.
        director.Time = 0.5;
        director.Evaluate(); // weight exactly 0.5: nothing
        Assert.Equal(["custom "], events);
        director.Time = 0.6;
        director.Evaluate();
        director.Time = 1.5;
        director.Evaluate();
        Assert.Equal(["custom ", "custom shake"], events);
        // Forty frames are 4 s, two rounds of the 2 s cutscene. Looping keeps the graph, and with
        // it the record of what was sent.
        director.Play(); // the same graph, looping: nothing again
        world.Step(40);
        Assert.Equal(2, events.Count);
        // Stop followed by Play starts with a fresh graph, so the keys may be sent once more.
        // Seven frames evaluate 0 to 0.6 s: the empty key comes at 0.5 and "shake" at 0.6.
        director.Stop();
        director.Play();
        world.Step(7);
        Assert.Equal(["custom ", "custom shake", "custom ", "custom shake"], events);
    }

    [Fact]
    public void WithoutAHandleAboveTheDirectorACustomEventWaitsAndTheCallbackMayBeAssignedDirectly()
    {
        var go = new GameObject("bare");
        var bare = go.AddComponent<CutsceneDirector>();
        bare.playableAsset = asset;
        var track = asset.AddTrack<CustomEventControlTrack>("events");
        track.AddClip(new CustomEventControlClip { template = { eventKey = "shake" } }, 0, 1, "a");
        // The clip is active, but no handle is found on the director's object or above it. The
        // behaviour stays unsent instead of being marked as done, so a later evaluation can try
        // again.
        bare.Evaluate();
        var behaviour = bare.Graph!.GetMixer(track)!.GetInputBehaviour<CustomEventControlBehaviour>(0)!;
        Assert.False(behaviour.infoSet);

        var parent = new GameObject("parent");
        var above = parent.AddComponent<TimelineHandle>();
        var heard = new List<string>();
        above.actionCustom = heard.Add;
        // Placed between two working listeners, so the test shows that a throwing one does not
        // keep the next from being called.
        above.actionCustom += _ => throw new InvalidOperationException("a failing listener");
        above.actionCustom += k => heard.Add(k + "!");
        // Parenting the director under the handle is enough: the next evaluation of the same graph
        // finds it and sends the key that was waiting.
        go.Transform.SetParent(parent.Transform);
        bare.Evaluate();
        Assert.Equal(["shake", "shake!"], heard);
        Assert.True(behaviour.infoSet);
    }

    [Fact]
    public void FadeClipsCrossFadeIntoTheHandlesOverlayWhichSwitchesOffAtAlphaZero()
    {
        var track = asset.AddTrack<FadeTextureTrack>("fade");
        track.AddClip(new FadeTextureClip(), 0, 1, "hold black");
        track.AddClip(new FadeTextureClip { template = { EndColor = new Color(0, 0, 0, 0) } }, 0.5, 1, "out");
        // Midway through the overlap from 0.5 to 1, so each clip weighs 0.5. The second clip is a
        // quarter of the way through its second, which puts its own alpha at 0.75, and the sum is
        // 0.5 + 0.375 = 0.875.
        director.Time = 0.75;
        director.Evaluate(); // 0.5 x 1 + 0.5 x (0.75 x 1 + 0.25 x 0)
        Assert.Equal(0.875f, handle.mFadeColor.A, 4);
        Assert.True(handle.mDraw);
        director.Time = 1.5;
        director.Evaluate();
        Assert.Equal(0f, handle.mFadeColor.A, 4);
        Assert.False(handle.mDraw);

        // Stopped in the middle of a fade, the overlay keeps its last colour and is drawn over the screen.
        director.Stop();
        director.Play();
        // Three frames evaluate up to 0.2 s, where only the black clip is active, so the colour
        // left behind by Stop has alpha 1.
        world.Step(3);
        handle.Stop();
        world.Step(2);
        Assert.True(handle.mDraw);
        Assert.Equal(1f, handle.mFadeColor.A, 4);
        var drawn = GuiSystem.Current.DrawList.Commands.Single(c => !c.IsText);
        Assert.Equal(new Rect(0, 0, Engine.Core.Screen.Width, Engine.Core.Screen.Height), drawn.Rect);
        Assert.Equal(new Color(0, 0, 0, 1), drawn.Color);
        // The second argument decides whether the overlay is drawn: with false, the next frame's
        // draw list is empty although the alpha is 0.5.
        handle.SetFadeTextureInfo(new Color(1, 1, 1, 0.5f), false);
        world.Step();
        Assert.Equal(0, GuiSystem.Current.DrawList.Count);
    }

    [Fact]
    public void ScriptsPrepareAndDriveTheCutscene()
    {
        // Both assemblies have to be bound before the script runs, since it uses TimelineHandle,
        // its nested wait type and Color by name.
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(typeof(TimelineHandle).Assembly);
        var hero = AnimTrack("hero", "idle");
        handle.trackInfo = [Entry("hero", "hero")];
        handle.clipInfo = [new TimelineHandle.ClipInfo { trackName = "hero", datas = [new() { clipName = "idle", clips = [Clip("v1")] }] }];
        asset.AddTrack<CustomEventControlTrack>("events").AddClip(new CustomEventControlClip { template = { eventKey = "shake" } }, 0, 1, "e");
        lua["handle"] = handle;
        lua["actor"] = new GameObject("actor");
        // The callback answers at once, so "ready" is recorded before the script reaches Play. The
        // last line tests that trackInfo is closed to scripts: whether reading it raises an error
        // or gives nil, the expression comes out false.
        lua.DoString("""
            seen = {}
            handle.OnCheckResoureceEndEvent = function() seen[#seen + 1] = 'ready' end
            handle.OnFinishEvent = function() seen[#seen + 1] = 'finish' end
            handle.OnPauseEvent = function() seen[#seen + 1] = 'pause' end
            handle.actionCustom = function(k) seen[#seen + 1] = 'custom ' .. k end
            local own = TimelineHandle.WaitForFuncResource.New()
            own.Prof = 4
            ownProf = own.Prof
            handle:RefreshAllResources(function(key, wait, target)
                seen[#seen + 1] = 'asked ' .. key
                wait.Resources = actor.Transform
                wait.Prof = 1
            end)
            handle:Play()
            handle:SetFadeTextureInfo(Color.New(0, 0, 0, 1), true)
            hidden = pcall(function() return handle.trackInfo end) and handle.trackInfo ~= nil
            """);
        // One frame evaluates time 0, where the event clip starts, so "shake" is sent before the
        // pause.
        world.Step();
        lua.DoString("handle:Pause() handle:Resume() handle:Stop()");
        var seen = (LuaTable)lua["seen"]!;
        Assert.Equal(["asked hero", "ready", "custom shake", "pause", "finish"], seen.Entries().Select(e => (string)e.Value!));
        // Lua numbers arrive in the host as doubles, so the variant set to 4 is compared with 4.0.
        Assert.Equal(4.0, lua["ownProf"]);
        Assert.Equal(false, lua["hidden"]);
        Assert.True(handle.mDraw);
        Assert.Equal("v1", ClipOf(hero, 0)!.Name);
    }

    [Fact]
    public void ScriptsReachEveryHandleAndDirectorMemberAndTheirEventsReplaceAndClear()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(typeof(TimelineHandle).Assembly);
        // Gives the cutscene the length of 2 that the Duration check expects, and keeps it from
        // finishing on its own while the script runs.
        asset.AddTrack<ProbeFreeTrack>("length").AddClip(new AnimationClipAsset(), 0, 2, "idle");
        lua["handle"] = handle;
        lua["director"] = director;
        lua["actor"] = new GameObject("actor");
        // Each check runs its function under pcall and adds a line to the failed table on an error
        // or a wrong result, so one broken member does not hide the others. The order matters:
        // Resume relies on the Play and Pause before it, and the ready check reads the last entry
        // of seen.
        var r = lua.DoString("""
            local failed, seen = {}, {}
            local function check(name, f, want)
              local ok, got = pcall(f)
              if not ok then failed[#failed + 1] = name .. ': ' .. tostring(got)
              elseif got ~= want then failed[#failed + 1] = name .. ': got ' .. tostring(got) end
            end
            check('OnFinishEvent', function()
              handle.OnFinishEvent = function() seen[#seen + 1] = 'first' end
              handle.OnFinishEvent = function() seen[#seen + 1] = 'second' end
              handle:Stop()
              handle.OnFinishEvent = nil
              handle:Stop()
              return table.concat(seen, ' ') end, 'second')
            check('OnPauseEvent raising', function() handle.OnPauseEvent = function() error('broken pause') end handle:Pause() handle.OnPauseEvent = nil return true end, true)
            check('OnCustomEvent', function() handle.OnCustomEvent = function(k) seen[#seen + 1] = 'key ' .. k end return true end, true)
            check('actionCustom read', function() return handle.actionCustom ~= nil end, true)
            check('OnCheckResoureceEndEvent', function() handle.OnCheckResoureceEndEvent = function() seen[#seen + 1] = 'ready' end return true end, true)
            check('WaitForFuncResource', function() local w = TimelineHandle.WaitForFuncResource.New() w.Resources = actor.Transform w.Prof = 2 return w.Prof end, 2)
            check('RefreshAllResources', function() handle:RefreshAllResources(function(key, wait, target) end) return seen[#seen] end, 'ready')
            check('SetFadeTextureInfo', function() handle:SetFadeTextureInfo(Color.New(1, 0, 0, 1), false) return true end, true)
            check('playableAsset', function() return director.playableAsset ~= nil end, true)
            check('endMode', function() director.endMode = director.endMode return true end, true)
            check('Duration', function() return director.Duration end, 2)
            check('Play', function() handle:Play() return director.IsPlaying end, true)
            check('Pause', function() director:Pause() return director.IsPlaying end, false)
            check('Resume', function() handle:Resume() return director.IsPlaying end, true)
            check('State', function() return director.State ~= nil end, true)
            check('Time', function() director.Time = 1 return director.Time end, 1)
            check('Evaluate', function() director:Evaluate() return true end, true)
            check('SetReferenceValue', function() director:SetReferenceValue('spot', actor) return director:GetReferenceValue('spot') == actor end, true)
            check('Stop', function() director:Stop() return director.IsPlaying end, false)
            return failed
            """)[0];
        // An empty table means that each check passed; otherwise the assertion shows the names and
        // reasons. In the host's list the two finishes come from the two handle:Stop calls, the
        // second made after the script had cleared its own handler. The pause is the one whose
        // script handler raised an error. The later director:Pause and director:Stop go past the
        // handle and so add nothing.
        Assert.Empty(((LuaTable)r!).Entries().Select(e => (string)e.Value!));
        // The handlers added from the host ran beside the scripts' (also after a script's raised).
        Assert.Equal(["finish", "finish", "pause", "ready"], events);
    }
}

/// <summary>A track kind with no mixer, for cutscenes whose tracks only need a length and a name.</summary>
[Serializable]
public sealed class ProbeFreeTrack : CutsceneTrack
{
}
