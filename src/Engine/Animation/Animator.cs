using System.Text;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs a controller's state machine on its object: each frame (at the animation stage, after
/// Update and before LateUpdate) every layer's
/// current state advances by the frame's scaled time × its speed × <see cref="Speed"/>, the
/// first transition whose conditions hold is taken (switching at once, or cross-fading over its
/// duration), the state's clip is written to the object tree (later layers blend over earlier
/// ones by their weight) and clip events are fired; state behaviours get enter, update and exit
/// calls (during a cross-fade both states get updates; the old one's exit comes at its end). Parameters are read and written by name or by
/// <see cref="StringToHash"/> of the name. <see cref="Play(int, int, float)"/> switches state at
/// once. When the object is disabled and enabled again the animator starts over from the default
/// states and parameter values (unless <see cref="KeepStateOnDisable"/>).
/// </summary>
[Engine.Scripting.LuaClass]
public sealed partial class Animator : Behaviour
{
    [SerializeField] private RuntimeAnimatorController? runtimeAnimatorController;
    [SerializeField] private float speed = 1f;
    [SerializeField] private bool keepStateOnDisable;

    private RuntimeAnimatorController? _bound;
    private AnimatorController? _definition;
    private AnimatorLayerState[] _layers = [];
    private AnimatorControllerParameter[] _parameters = [];
    private readonly Dictionary<int, int> _parameterIndex = new();
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private ClipBinder? _binder;
    private bool _resetPending;
    private AnimationSystem? _system;

    /// <summary>The hash animators use for parameter and state names (FNV-1a over the UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name ?? ""))
        {
            h ^= b;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => runtimeAnimatorController;
        set
        {
            if (ReferenceEquals(runtimeAnimatorController, value)) return;
            runtimeAnimatorController = value;
            _bound = null;
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public bool KeepStateOnDisable
    {
        get => keepStateOnDisable;
        set => keepStateOnDisable = value;
    }

    public int LayerCount => Bind() ? _layers.Length : 0;

    public string GetLayerName(int layer) => Bind() && (uint)layer < (uint)_layers.Length ? _layers[layer].Layer.Name : "";

    public int GetLayerIndex(string name) => Bind() ? Array.FindIndex(_layers, l => l.Layer.Name == name) : -1;

    public float GetLayerWeight(int layer) => Bind() && (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Bind() && (uint)layer < (uint)_layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The controller's parameters in their order.</summary>
    public AnimatorControllerParameter[] Parameters => Bind() ? (AnimatorControllerParameter[])_parameters.Clone() : [];

    public int ParameterCount => Bind() ? _parameters.Length : 0;

    public AnimatorControllerParameter GetParameter(int index) => Parameters[index];

    // ----- parameters -----
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float, false) is int i ? _floats[i] : 0f;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int, false) is int i ? _ints[i] : 0;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool, false) is int i && _bools[i];
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int id) => SetTrigger(id, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    private void SetFloat(int id, float value, string? name)
    {
        ApplyPendingReset();
        if (Find(id, AnimatorControllerParameterType.Float, true, name) is int i) _floats[i] = value;
    }

    private void SetInteger(int id, int value, string? name)
    {
        ApplyPendingReset();
        if (Find(id, AnimatorControllerParameterType.Int, true, name) is int i) _ints[i] = value;
    }

    private void SetBool(int id, bool value, string? name)
    {
        ApplyPendingReset();
        if (Find(id, AnimatorControllerParameterType.Bool, true, name) is int i) _bools[i] = value;
    }

    private void SetTrigger(int id, string? name, bool value)
    {
        ApplyPendingReset();
        if (Find(id, AnimatorControllerParameterType.Trigger, true, name) is int i) _bools[i] = value;
    }

    /// <summary>The index of a parameter of a kind (bool and trigger share their storage), or null with a warning when asked to.</summary>
    private int? Find(int id, AnimatorControllerParameterType type, bool warn, string? name = null)
    {
        if (!Bind()) return null;
        if (!_parameterIndex.TryGetValue(id, out int i))
        {
            if (warn) Log.Warning($"Animator '{Name}': parameter '{name ?? id.ToString()}' does not exist.");
            return null;
        }
        var actual = _parameters[i].Type;
        bool boolish = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool ok = actual == type || (boolish && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && !warn);
        if (!ok)
        {
            if (warn) Log.Warning($"Animator '{Name}': parameter '{_parameters[i].Name}' is a {actual}, not a {type}.");
            return null;
        }
        return i;
    }

    // ----- states -----

    /// <summary>The current state of a layer (default: empty info when there is none).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Bind() || (uint)layer >= (uint)_layers.Length || _layers[layer].State is null) return default;
        return Info(_layers[layer]);
    }

    /// <summary>The state a layer is cross-fading to (default: empty info when none).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!Bind() || (uint)layer >= (uint)_layers.Length || _layers[layer].Next is not { } next) return default;
        return Info(next, _layers[layer].NextTime);
    }

    /// <summary>True while the layer cross-fades between two states.</summary>
    public bool IsInTransition(int layer) => Bind() && (uint)layer < (uint)_layers.Length && _layers[layer].Next is not null;

    /// <summary>The clip a state plays after the controller's overrides.</summary>
    public AnimationClip? GetStateClip(AnimatorState state) => _bound?.Resolve(state.Clip) ?? state.Clip;

    /// <summary>Switches a layer to a state (by short-name or full-path hash) at a normalized time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches to a state by its short-name or full-path hash, on the given layer or (-1) the first
    /// layer that has it, at a normalized time (NaN or infinite: 0). A running cross-fade ends. The
    /// old state's behaviours get their exit call and the new state's their enter call inside this call.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        ApplyPendingReset();
        if (FindState(stateNameHash, layer, out int i) is not { } state) return;
        float nt = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        SwitchTo(i, state, nt * LengthOf(state));
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>
    /// Fades from the current state to another over a duration given as a fraction of the new
    /// state's length, the new state starting at a normalized time (not finite: 0). Both states
    /// play during the fade; a duration of 0 or less switches at once like <see cref="Play(int, int, float)"/>.
    /// </summary>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        ApplyPendingReset();
        if (FindState(stateNameHash, layer, out int i) is not { } state) return;
        double length = LengthOf(state);
        float offset = float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f;
        FadeTo(i, state, offset * length, normalizedTransitionDuration * length);
    }

    /// <summary>As <see cref="CrossFade(int, float, int, float)"/> with the duration and start time in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float transitionSeconds, int layer = -1, float startSeconds = 0f)
    {
        ApplyPendingReset();
        if (FindState(StringToHash(stateName), layer, out int i) is not { } state) return;
        FadeTo(i, state, float.IsFinite(startSeconds) ? startSeconds : 0f, transitionSeconds);
    }

    private AnimatorState? FindState(int hash, int layer, out int layerIndex)
    {
        layerIndex = -1;
        if (!Bind()) return null;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Layer.FindState(hash);
            if (state is null) continue;
            layerIndex = i;
            return state;
        }
        Log.Warning($"Animator '{Name}': no state with hash {hash}{(layer >= 0 ? $" on layer {layer}" : "")}.");
        return null;
    }

    /// <summary>Advances the state machine by a time in seconds and writes the pose (the animation stage calls this each frame).</summary>
    public void Evaluate(float deltaTime)
    {
        ApplyPendingReset();
        if (!Bind()) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var ls = _layers[i];
            if (ls.State is null && ls.Layer.DefaultState is { } first) SwitchTo(i, first, 0);
            var state = ls.State;
            if (state is null) continue;

            double before = ls.Time;
            ls.Time += deltaTime * state.Speed * speed;
            if (GetStateClip(state) is { } clip) _binder!.FireEvents(clip, before, ls.Time, state.Loop, includeFrom: false);
            if (ls.State != state) continue; // an event switched the state

            if (ls.Next is { } next)
            {
                double nextBefore = ls.NextTime;
                ls.NextTime += deltaTime * next.Speed * speed;
                if (GetStateClip(next) is { } nextClip) _binder!.FireEvents(nextClip, nextBefore, ls.NextTime, next.Loop, includeFrom: false);
                if (ls.Next != next) continue;
                ls.FadeElapsed += Math.Abs(deltaTime * speed);
                if (ls.FadeElapsed >= ls.FadeLength) EndFade(i);
            }
            else
            {
                double length = LengthOf(state);
                var transition = FindTransition(state, before / length, ls.Time / length);
                if (transition is not null)
                {
                    ConsumeTriggers(transition);
                    var to = transition.DestinationState;
                    double duration = transition.HasFixedDuration ? transition.Duration : transition.Duration * length;
                    FadeTo(i, to, transition.Offset * LengthOf(to), duration);
                }
            }

            state = ls.State!;
            float weight = i == 0 ? 1f : ls.Weight;
            Pose(state, ls.Time, weight);
            if (ls.Next is { } fading) Pose(fading, ls.NextTime, weight * (float)Math.Clamp(ls.FadeElapsed / ls.FadeLength, 0, 1));
            Notify(i, state, ls.Time, (b, info) => b.OnStateUpdate(this, info, i));
            if (ls.Next is { } updating) Notify(i, updating, ls.NextTime, (b, info) => b.OnStateUpdate(this, info, i));
        }
    }

    /// <summary>Writes back every value the controller's clips animate as it was before animation touched it.</summary>
    public void WriteDefaultValues()
    {
        if (!Bind()) return;
        foreach (var clip in _bound!.AnimationClips) _binder!.Bind(clip);
        _binder!.WriteDefaults();
    }

    /// <summary>Resolves the clips onto the object tree again (after objects were added or renamed).</summary>
    public void Rebind() => _binder?.Clear();

    protected internal override void OnEnable()
    {
        ApplyPendingReset();
        _system = AnimationSystem.Current;
        _system.Add(this);
    }

    protected internal override void OnDestroy()
    {
        foreach (var ls in _layers)
            foreach (var copies in ls.Behaviours.Values)
                foreach (var b in copies)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Exception(e); }
                }
    }

    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable) _resetPending = true;
        _system?.Remove(this);
        _system = null;
        _binder?.DropAnimatedValues();
    }

    // ----- inner workings -----

    private bool Bind()
    {
        if (_bound is not null && ReferenceEquals(_bound, runtimeAnimatorController)) return _definition is not null;
        _bound = runtimeAnimatorController;
        _definition = _bound?.Definition;
        _binder = new ClipBinder(GameObject);
        _parameterIndex.Clear();
        if (_definition is null)
        {
            _layers = [];
            _parameters = [];
            return false;
        }
        _parameters = _definition.Parameters.ToArray();
        for (int i = 0; i < _parameters.Length; i++) _parameterIndex.TryAdd(_parameters[i].NameHash, i);
        _layers = _definition.Layers.Select(l => new AnimatorLayerState(l)).ToArray();
        ResetRuntime();
        // Resolving every clip now records the animated values' defaults before any is changed.
        foreach (var clip in _bound!.AnimationClips) _binder.Bind(clip);
        return true;
    }

    private void ResetRuntime()
    {
        _floats = _parameters.Select(p => p.DefaultFloat).ToArray();
        _ints = _parameters.Select(p => p.DefaultInt).ToArray();
        _bools = _parameters.Select(p => p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool).ToArray();
        foreach (var ls in _layers)
        {
            ls.State = null;
            ls.Next = null;
            ls.Time = 0;
            ls.Weight = ls.Layer.DefaultWeight;
            ls.Behaviours.Clear();
            ls.HasPending = false;
        }
    }

    private void ApplyPendingReset()
    {
        if (!_resetPending) return;
        _resetPending = false;
        ResetGoals();
        if (_definition is not null && ReferenceEquals(_bound, runtimeAnimatorController)) ResetRuntime();
    }

    private double LengthOf(AnimatorState state)
    {
        float length = GetStateClip(state)?.Length ?? 0f;
        return length > 0f ? length : 1.0;
    }

    private static float SampleTime(double time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (!loop) return (float)Math.Clamp(time, 0, length);
        double t = time % length;
        if (t < 0) t += length;
        // The very end of a cycle shows the last pose, not the first.
        if (t == 0 && time > 0) t = length;
        return (float)t;
    }

    private AnimatorStateInfo Info(AnimatorLayerState ls) => Info(ls.State!, ls.Time);

    private AnimatorStateInfo Info(AnimatorState s, double time) =>
        new(s.FullPathHash, s.NameHash, s.TagHash, (float)(time / LengthOf(s)), GetStateClip(s)?.Length ?? 0f, s.Speed, speed, s.Loop);

    private void Pose(AnimatorState state, double time, float weight)
    {
        if (GetStateClip(state) is not { } clip) return;
        _binder!.Bind(clip).Apply(SampleTime(time, clip.Length, state.Loop), weight);
    }

    /// <summary>Switches at once or starts a fade; a change asked for while the layer is inside another one's calls waits for it.</summary>
    private void SwitchTo(int layer, AnimatorState state, double time) => Change(layer, state, time, 0);

    private void FadeTo(int layer, AnimatorState state, double time, double seconds) => Change(layer, state, time, seconds);

    private void EndFade(int layer) => Change(layer, null, 0, 0);

    /// <summary>
    /// Runs one state change of a layer (a null state ends the running fade). The enter and exit
    /// calls it makes may ask for another change: that one is kept (the last asked wins) and made
    /// once the current change is done, so a behaviour that plays a state from its exit call never
    /// re-enters the switch it is called from. Behaviours that keep asking are stopped after a
    /// bounded number of changes.
    /// </summary>
    private void Change(int layer, AnimatorState? state, double time, double seconds)
    {
        var ls = _layers[layer];
        if (ls.Changing)
        {
            ls.Pending = (state!, time, seconds);
            ls.HasPending = true;
            return;
        }
        ls.Changing = true;
        try
        {
            for (int changes = 1; ; changes++)
            {
                if (state is null) ApplyEndFade(layer);
                else ApplyChange(layer, state, time, seconds);
                if (!ls.HasPending) break;
                ls.HasPending = false;
                if (changes >= MaxChainedChanges)
                {
                    Log.Warning($"Animator '{Name}': the state behaviours of layer {layer} kept switching states from their enter and exit calls; stopped after {changes} changes.");
                    break;
                }
                (state, time, seconds) = ls.Pending;
            }
        }
        finally
        {
            ls.Changing = false;
            ls.HasPending = false;
        }
    }

    private const int MaxChainedChanges = 32;

    /// <summary>
    /// Makes a state current at once (a duration that is not a positive finite number, or no state
    /// yet), ending a running fade (both faded states get their exit call); else starts fading to it
    /// (a fade already running goes on from the state being faded in). The layer shows the new
    /// state before any exit call runs.
    /// </summary>
    private void ApplyChange(int layer, AnimatorState state, double time, double seconds)
    {
        var ls = _layers[layer];
        var old = ls.State;
        double oldTime = ls.Time;
        if (!(seconds > 0) || !double.IsFinite(seconds) || old is null)
        {
            var fading = ls.Next;
            double fadingTime = ls.NextTime;
            ls.State = state;
            ls.Time = time;
            ls.Next = null;
            if (old is not null) Notify(layer, old, oldTime, (b, info) => b.OnStateExit(this, info, layer));
            if (fading is not null) Notify(layer, fading, fadingTime, (b, info) => b.OnStateExit(this, info, layer));
            Enter(layer, state, time, () => ls.State == state);
            return;
        }
        if (ls.Next is { } next)
        {
            // A new fade starts from the state being faded in.
            ls.State = next;
            ls.Time = ls.NextTime;
            ls.Next = null;
            Notify(layer, old, oldTime, (b, info) => b.OnStateExit(this, info, layer));
        }
        ls.Next = state;
        ls.NextTime = time;
        ls.FadeElapsed = 0;
        ls.FadeLength = seconds;
        Enter(layer, state, time, () => ls.Next == state);
    }

    private void ApplyEndFade(int layer)
    {
        var ls = _layers[layer];
        if (ls.State is not { } old || ls.Next is not { } next) return;
        double oldTime = ls.Time;
        ls.State = next;
        ls.Time = ls.NextTime;
        ls.Next = null;
        Notify(layer, old, oldTime, (b, info) => b.OnStateExit(this, info, layer));
    }

    private void Enter(int layer, AnimatorState state, double time, Func<bool> stillThere)
    {
        if (GetStateClip(state) is { } clip) _binder!.FireEvents(clip, time, time, state.Loop, includeFrom: true);
        if (stillThere()) Notify(layer, state, time, (b, info) => b.OnStateEnter(this, info, layer));
    }

    private void Notify(int layer, AnimatorState state, double time, Action<StateMachineBehaviour, AnimatorStateInfo> call)
    {
        if (state.Behaviours.Count == 0) return;
        var ls = _layers[layer];
        if (!ls.Behaviours.TryGetValue(state, out var copies))
        {
            copies = state.Behaviours.Select(ObjectCloner.CopyAuthored).ToArray();
            ls.Behaviours[state] = copies;
        }
        var info = Info(state, time);
        foreach (var b in copies)
        {
            try { call(b, info); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private AnimatorStateTransition? FindTransition(AnimatorState state, double before, double now)
    {
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime)
            {
                bool reached = state.Loop && t.ExitTime < 1f
                    ? Math.Floor(now - t.ExitTime) > Math.Floor(before - t.ExitTime)
                    : now >= t.ExitTime;
                if (!reached) continue;
            }
            else if (t.Conditions.Count == 0) continue;
            if (t.Conditions.All(Holds)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameterIndex.TryGetValue(StringToHash(c.Parameter), out int i)) return false;
        var p = _parameters[i];
        return p.Type switch
        {
            AnimatorControllerParameterType.Float => c.Mode switch
            {
                AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                _ => false,
            },
            AnimatorControllerParameterType.Int => c.Mode switch
            {
                AnimatorConditionMode.Greater => _ints[i] > c.Threshold,
                AnimatorConditionMode.Less => _ints[i] < c.Threshold,
                AnimatorConditionMode.Equals => _ints[i] == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => _ints[i] != (int)c.Threshold,
                _ => false,
            },
            _ => c.Mode switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                _ => false,
            },
        };
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_parameterIndex.TryGetValue(StringToHash(c.Parameter), out int i) && _parameters[i].Type == AnimatorControllerParameterType.Trigger)
                _bools[i] = false;
        }
    }
}
