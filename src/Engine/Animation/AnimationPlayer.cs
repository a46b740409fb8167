using Engine.Core;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// The legacy animation player: clips kept under names, each with a state (time, speed, wrap
/// mode). <see cref="Play(string)"/> starts one clip and stops the others; each frame (at the
/// animation stage) the playing
/// states advance by the scaled frame time × their speed, pose the object tree and fire the clip
/// events they pass. A state that plays Once stops and rewinds at the clip's end; ClampForever
/// holds the last pose and keeps playing; Loop and PingPong go on. With
/// <see cref="PlayAutomatically"/> the default clip plays when the component is enabled.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationPlayer : Behaviour
{
    [SerializeField] private AnimationClip? clip;
    [SerializeField] private AnimationClip[] clips = [];
    [SerializeField] private bool playAutomatically = true;
    [SerializeField] private WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> _states = new();
    private ClipBinder? _binder;
    private bool _clipsAdded;
    private AnimationSystem? _system;

    /// <summary>The default clip (played by <see cref="Play()"/> and automatically).</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && GetState(value.Name) is null) AddClip(value, value.Name);
        }
    }

    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    /// <summary>Wrap mode given to states added from now on.</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureClips();
            return _states.Any(s => s.Enabled);
        }
    }

    public bool IsPlayingClip(string name) => GetState(name) is { Enabled: true };

    public AnimationState? this[string name] => GetState(name);

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureClips();
            return _states;
        }
    }

    public int GetClipCount()
    {
        EnsureClips();
        return _states.Count;
    }

    /// <summary>Adds a clip under a name (an existing state of that name is replaced).</summary>
    public void AddClip(AnimationClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureClips();
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(name, newClip) { WrapMode = wrapMode });
    }

    public void RemoveClip(string name)
    {
        EnsureClips();
        _states.RemoveAll(s => s.Name == name);
    }

    /// <summary>The clip added under a name, or null.</summary>
    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => clip is not null && Play(GetState(clip.Name)?.Name ?? "");

    /// <summary>Plays the named clip from its current time and stops every other; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            Log.Warning($"Animation player '{Name}': no clip named '{name}'.");
            return false;
        }
        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state)) StopState(s);
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            var wrap = state.EffectiveWrap;
            Binder.FireEvents(state.Clip, state.Time, state.Time, wrap == WrapMode.Loop, includeFrom: true, pingPong: wrap == WrapMode.PingPong);
        }
        return true;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    /// <summary>Switches to the named clip; the switch is immediate (clip blending is not modelled).</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        EnsureClips();
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) StopState(s);
    }

    /// <summary>Rewinds every state to its start.</summary>
    public void Rewind()
    {
        EnsureClips();
        foreach (var s in _states) s.Time = 0f;
    }

    /// <summary>Poses the object as the playing states have it now.</summary>
    public void Sample()
    {
        EnsureClips();
        foreach (var s in _states)
        {
            if (s.Enabled) Binder.Bind(s.Clip).Apply(SampleTime(s), s.Weight);
        }
    }

    protected internal override void OnEnable()
    {
        EnsureClips();
        _system = AnimationSystem.Current;
        _system.Add(this);
        if (playAutomatically && clip is not null) Play();
    }

    /// <summary>Leaves the animation stage; material values its clips held on renderers are dropped.</summary>
    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        _binder?.DropAnimatedValues();
    }

    /// <summary>Advances the playing states by a time in seconds (the animation stage calls this each frame).</summary>
    public void Advance(float deltaTime)
    {
        EnsureClips();
        foreach (var s in _states.ToArray())
        {
            if (!s.Enabled) continue;
            float before = s.Time;
            s.Time += deltaTime * s.Speed;
            var wrap = s.EffectiveWrap;
            Binder.FireEvents(s.Clip, before, s.Time, wrap == WrapMode.Loop, includeFrom: false, pingPong: wrap == WrapMode.PingPong);
            if (!s.Enabled) continue;
            Binder.Bind(s.Clip).Apply(SampleTime(s), s.Weight);
            if (wrap == WrapMode.Once && s.Time >= s.Length) StopState(s);
        }
    }

    private static float SampleTime(AnimationState s) =>
        s.Length <= 0f ? 0f : AnimationCurve.Wrap(s.Time, 0f, s.Length, s.EffectiveWrap);

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
    }

    private AnimationState? GetState(string name)
    {
        EnsureClips();
        return _states.FirstOrDefault(s => s.Name == name);
    }

    private ClipBinder Binder => _binder ??= new ClipBinder(GameObject);

    private void EnsureClips()
    {
        if (_clipsAdded) return;
        _clipsAdded = true;
        foreach (var c in clips)
        {
            if (c is not null && !_states.Any(s => s.Name == c.Name)) _states.Add(new AnimationState(c.Name, c) { WrapMode = wrapMode });
        }
        if (clip is not null && !_states.Any(s => s.Name == clip.Name)) _states.Add(new AnimationState(clip.Name, clip) { WrapMode = wrapMode });
    }
}
