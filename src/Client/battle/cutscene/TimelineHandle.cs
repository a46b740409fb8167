using System.Collections;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Timeline;

namespace Game;

/// <summary>A cutscene event without arguments (resource end, finish, pause).</summary>
public delegate void TimelineHandler();

/// <summary>A cutscene event carrying a text (the key of a custom event track).</summary>
public delegate void TimelineSettingHandler(string param);

/// <summary>
/// The script-facing handle of one cutscene, beside its director. The scripts prepare it
/// (<see cref="RefreshAllResources"/>: a script function supplies, per resource entry, the object
/// its tracks animate and a variant number selecting alternative animation clips), then play,
/// pause, resume and stop it; the handle raises the finish event once less than 0.1 s is left,
/// the pause event, and hands custom event keys to <see cref="actionCustom"/>. It also draws the
/// full-screen fade colour that fade tracks set.
/// </summary>
[LuaClass]
public sealed class TimelineHandle : Behaviour, IGuiHandler
{
    /// <summary>One resource entry: what the script function is asked for and what it answered.</summary>
    [Serializable]
    public sealed class TrackInfo
    {
        public Transform? resource;
        public int prof;
        public ResourceData data = new();
        [NonSerialized] public WaitForFuncResource? wait;

        public Transform? Resource => resource;
        public int Prof => prof;
        public ResourceData Data => data;

        /// <summary>Whether the entry's wait is done; once it is, its answer is copied in (on every call that finds it done).</summary>
        public bool IsDone
        {
            get
            {
                if (wait is null || !wait.IsDone) return false;
                resource = wait.Resources;
                prof = wait.Prof;
                return true;
            }
        }

        public void FillData(Action<string, WaitForFuncResource, GameObject?> func) => wait = (data ??= new()).GetResource(func);
    }

    /// <summary>What the script function gets for one entry, and the outputs to bind to its answer.</summary>
    [Serializable]
    public sealed class ResourceData
    {
        public string[] trackNames = [];
        public string resourceKey = "";
        public GameObject? target;

        /// <summary>A new wait, handed to the script function at once.</summary>
        public WaitForFuncResource GetResource(Action<string, WaitForFuncResource, GameObject?> func)
        {
            var wait = new WaitForFuncResource();
            func(resourceKey, wait, target);
            return wait;
        }
    }

    /// <summary>The alternative clips of one animation track.</summary>
    [Serializable]
    public sealed class ClipInfo
    {
        public string trackName = "";
        public ClipData[] datas = [];
    }

    /// <summary>The alternatives of one clip (by display name): element prof - 1 plays for variant prof.</summary>
    [Serializable]
    public sealed class ClipData
    {
        public string clipName = "";
        public Engine.Animation.AnimationClip?[] clips = [];
    }

    /// <summary>The script's answer for one entry: done once <see cref="Resources"/> is set to a live object.</summary>
    [LuaClass]
    public sealed class WaitForFuncResource
    {
        public Transform? Resources { get; set; }
        public int Prof { get; set; }

        [LuaHide]
        public bool IsDone => Resources is not null && Resources;
    }

    private const double FinishMargin = 0.1;

    [LuaHide] public CutsceneDirector? director;
    [LuaHide][NonSerialized] public Dictionary<string, CutsceneOutput> bindingDict = new(StringComparer.Ordinal);
    private TimelineHandler? actionCheckResourceEnd;
    private TimelineHandler? actionFinish;
    private TimelineHandler? actionPause;
    [NonSerialized] public TimelineSettingHandler? actionCustom;
    [LuaHide] public TrackInfo[] trackInfo = [];
    [LuaHide] public ClipInfo[] clipInfo = [];
    internal Color mFadeColor;
    internal bool mDraw;

    public event TimelineHandler? OnCheckResoureceEndEvent
    {
        add => actionCheckResourceEnd += value;
        remove => actionCheckResourceEnd -= value;
    }

    public event TimelineHandler? OnFinishEvent
    {
        add => actionFinish += value;
        remove => actionFinish -= value;
    }

    public event TimelineHandler? OnPauseEvent
    {
        add => actionPause += value;
        remove => actionPause -= value;
    }

    public event TimelineSettingHandler? OnCustomEvent
    {
        add => actionCustom += value;
        remove => actionCustom -= value;
    }

    /// <summary>Starts the resource preparation; its first step (one script call per entry) runs inside this call.</summary>
    public void RefreshAllResources(Action<string, WaitForFuncResource, GameObject?> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        StartRoutine(Prepare(func));
    }

    private IEnumerator Prepare(Action<string, WaitForFuncResource, GameObject?> func)
    {
        var infos = trackInfo ?? [];
        foreach (var info in infos) info?.FillData(func);
        for (int i = 0; i < infos.Length;)
        {
            if (infos[i] is null || infos[i].IsDone) i++;
            else yield return null;
        }

        bindingDict = new Dictionary<string, CutsceneOutput>(StringComparer.Ordinal);
        if (director)
            foreach (var output in director!.Outputs) bindingDict.TryAdd(output.StreamName ?? "", output);

        foreach (var info in infos)
        {
            if (info?.data?.trackNames is not { } names) continue;
            foreach (var name in names)
            {
                if (name is null || !bindingDict.TryGetValue(name, out var output)) continue;
                var resource = info.Resource;
                director!.SetGenericBinding(output.SourceTrack, resource ? resource!.GameObject : null);
            }
        }

        if (!CheckStoryAnim(true)) yield break;
        Raise(actionCheckResourceEnd);
    }

    /// <summary>
    /// Puts the variant clips into the bound animation tracks. False, with the authoring error
    /// logged, when the clip tables do not fit the cutscene (the clips swapped until then stay).
    /// </summary>
    internal bool CheckStoryAnim(bool real)
    {
        var infos = clipInfo ?? [];
        if (infos.Length == 0) return true;
        var table = new Dictionary<string, Dictionary<string, Engine.Animation.AnimationClip?[]>>(StringComparer.Ordinal);
        foreach (var ci in infos)
        {
            if (ci is null) continue;
            var byClip = new Dictionary<string, Engine.Animation.AnimationClip?[]>(StringComparer.Ordinal);
            if (!table.TryAdd(ci.trackName ?? "", byClip)) return Fail($"two clip entries name the track '{ci.trackName}'");
            foreach (var data in ci.datas ?? [])
            {
                if (data is null) continue;
                if (!byClip.TryAdd(data.clipName ?? "", data.clips ?? [])) return Fail($"track '{ci.trackName}' lists the clip '{data.clipName}' twice");
            }
        }
        foreach (var ci in infos)
        {
            if (ci is null) continue;
            var trackName = ci.trackName ?? "";
            if (!bindingDict.TryGetValue(trackName, out var output)) return Fail($"no output of the cutscene is named '{trackName}'");
            if (output.SourceTrack is not AnimationTrack track) continue;
            int p = VariantFor(trackName);
            foreach (var clip in track.Clips)
            {
                if (clip.asset is not AnimationClipAsset anim || anim.clip is null) continue;
                if (!table[trackName].TryGetValue(clip.displayName ?? "", out var variants))
                    return Fail($"track '{trackName}' has the clip '{clip.displayName}', which its clip entry does not list");
                int index = real ? p - 1 : 0;
                if (index < 0 || index >= variants.Length)
                    return Fail($"variant {p} of clip '{clip.displayName}' on track '{trackName}' is not between 1 and {variants.Length}");
                anim.clip = variants[index];
            }
        }
        return true;
    }

    private int VariantFor(string trackName)
    {
        foreach (var info in trackInfo ?? [])
            if (info?.data?.trackNames is { } names && Array.IndexOf(names, trackName) >= 0) return info.prof;
        return 1;
    }

    private bool Fail(string problem)
    {
        Log.Error($"TimelineHandle '{Name}': {problem}; the cutscene is not ready.");
        return false;
    }

    public void Play()
    {
        if (!director) return;
        director!.Play();
        StartRoutine(WatchFinish());
    }

    public void Stop()
    {
        if (!director) return;
        director!.Stop();
        Raise(actionFinish);
    }

    public void Pause()
    {
        if (!director) return;
        director!.Pause();
        Raise(actionPause);
    }

    public void Resume()
    {
        if (!director) return;
        director!.Resume();
        StartRoutine(WatchFinish());
    }

    private IEnumerator WatchFinish()
    {
        while (director && director!.IsPlaying)
        {
            if (director.Duration - director.Time < FinishMargin) Stop();
            yield return null;
        }
    }

    public void SetFadeTextureInfo(Color col, bool draw)
    {
        mFadeColor = col;
        mDraw = draw;
    }

    /// <summary>Calls the custom callback's handlers with the key, each on its own (one that throws is logged).</summary>
    internal void SendCustom(string key)
    {
        if (actionCustom is not { } custom) return;
        foreach (var d in custom.GetInvocationList())
        {
            try { ((TimelineSettingHandler)d)(key); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Raise(TimelineHandler? handler)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((TimelineHandler)d)(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void IGuiHandler.OnGui()
    {
        if (!mDraw) return;
        Gui.Color = mFadeColor;
        Gui.DrawTexture(new Rect(0, 0, Engine.Core.Screen.Width, Engine.Core.Screen.Height), Texture2D.Plain("white"));
    }

    protected override void OnEnable() => GuiSystem.Current.Register(this);

    protected override void OnDisable() => GuiSystem.Current.Unregister(this);
}
