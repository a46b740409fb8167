using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// Plays a <see cref="CutsceneAsset"/> on its object. <see cref="Play"/> builds the graph when
/// there is none (every clip's playable made anew, so their created hooks run again) and plays;
/// each frame of play, at the animation stage after the animators, the time advances by the scaled
/// frame time and the graph is evaluated (the frame <see cref="Play"/> was called in is evaluated
/// at the start time). At the end the <see cref="EndMode"/> stops, holds or loops. <see cref="Pause"/>
/// keeps time and graph; <see cref="Stop"/> drops the graph and rewinds. Each track's output is
/// bound to an object (<see cref="SetGenericBinding"/>, or the authored bindings by stream name);
/// the director is also the reference table the assets' scene references resolve through.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CutsceneDirector : Behaviour, IReferenceTable
{
    public CutsceneAsset? playableAsset;
    public DirectorEndMode endMode = DirectorEndMode.Hold;
    public List<BindingEntry> bindings = new();
    public List<ReferenceEntry> references = new();

    private readonly Dictionary<CutsceneTrack, EngineObject?> _bindings = new(ReferenceEqualityComparer.Instance);
    private PlayableGraph? _graph;
    private PlayState _state;
    private double _time;
    private bool _evaluateWithoutAdvance;
    private TimelineSystem? _system;

    public PlayState State => _state;

    public bool IsPlaying => _state == PlayState.Playing;

    /// <summary>Seconds into the cutscene; setting it moves the playhead (the next evaluation shows it).</summary>
    public double Time
    {
        get => _time;
        set => _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    public double Duration => playableAsset?.Duration ?? 0;

    /// <summary>The graph while one is built (from <see cref="Play"/> or <see cref="Evaluate"/> until <see cref="Stop"/>).</summary>
    public PlayableGraph? Graph => _graph;

    /// <summary>The asset's outputs (none without an asset).</summary>
    public IEnumerable<CutsceneOutput> Outputs => playableAsset?.Outputs ?? [];

    /// <summary>Starts or continues playing; builds the graph when there is none.</summary>
    public void Play()
    {
        if (playableAsset is null) return;
        if (_state == PlayState.Playing) return;
        if (_graph is null || !ReferenceEquals(_graph.Asset, playableAsset)) Rebuild();
        _state = PlayState.Playing;
        _evaluateWithoutAdvance = true;
        Register();
    }

    public void Pause()
    {
        if (_state == PlayState.Playing) _state = PlayState.Paused;
    }

    public void Resume()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        Register();
    }

    /// <summary>Stops, drops the graph and rewinds to 0.</summary>
    public void Stop()
    {
        _state = PlayState.Stopped;
        _graph = null;
        _time = 0;
    }

    /// <summary>Evaluates the graph at the current time now (building it when there is none), whether playing or not.</summary>
    public void Evaluate()
    {
        if (playableAsset is null) return;
        if (_graph is null || !ReferenceEquals(_graph.Asset, playableAsset)) Rebuild();
        _graph!.Evaluate(_time);
    }

    /// <summary>Drops the graph and builds it anew (the clips' playables are made again).</summary>
    public void RebuildGraph()
    {
        if (playableAsset is null) _graph = null;
        else Rebuild();
    }

    private void Rebuild() => _graph = new PlayableGraph(this, playableAsset!);

    public void SetGenericBinding(CutsceneTrack track, EngineObject? value) => _bindings[track] = value;

    /// <summary>The object bound to the track (set at run time, else the authored binding of its stream name); null when none or destroyed.</summary>
    public EngineObject? GetGenericBinding(CutsceneTrack track)
    {
        if (_bindings.TryGetValue(track, out var bound)) return bound ? bound : null;
        foreach (var b in bindings)
            if (b is not null && b.streamName == track.name) return b.value ? b.value : null;
        return null;
    }

    public EngineObject? GetReferenceValue(string name)
    {
        for (int i = references.Count - 1; i >= 0; i--)
        {
            var r = references[i];
            if (r is not null && r.name == name) return r.value ? r.value : null;
        }
        return null;
    }

    public void SetReferenceValue(string name, EngineObject? value)
    {
        foreach (var r in references)
            if (r is not null && r.name == name) { r.value = value; return; }
        references.Add(new ReferenceEntry { name = name, value = value });
    }

    public void ClearReferenceValue(string name) => references.RemoveAll(r => r is null || r.name == name);

    /// <summary>One frame of play: advance by the scaled frame time, apply the end mode, evaluate.</summary>
    internal void Advance(float deltaTime)
    {
        if (_state != PlayState.Playing || playableAsset is null) return;
        if (_graph is null) Rebuild();
        if (_evaluateWithoutAdvance) _evaluateWithoutAdvance = false;
        else _time += deltaTime;
        double duration = Duration;
        if (_time < duration)
        {
            _graph!.Evaluate(_time);
            return;
        }
        switch (endMode)
        {
            case DirectorEndMode.Loop when duration > 0:
                _time %= duration;
                _graph!.Evaluate(_time);
                break;
            case DirectorEndMode.Hold:
                _time = duration;
                _graph!.Evaluate(_time);
                break;
            default:
                _time = duration;
                _graph!.Evaluate(_time);
                Stop();
                break;
        }
    }

    private void Register()
    {
        _system ??= TimelineSystem.Current;
        _system.Add(this);
    }

    protected internal override void OnEnable()
    {
        if (_state != PlayState.Stopped) Register();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
