using System.Text;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs a controller's state machine on its object: each frame (during Update) every layer's
/// current state advances by the frame's scaled time × its speed × <see cref="Speed"/>, the
/// first transition whose conditions hold is taken, the state's clip is written to the object
/// tree (later layers blend over earlier ones by their weight) and clip events are fired; state
/// behaviours get enter, update and exit calls. Parameters are read and written by name or by
/// <see cref="StringToHash"/> of the name. <see cref="Play(int, int, float)"/> switches state at
/// once. When the object is disabled and enabled again the animator starts over from the default
/// states and parameter values (unless <see cref="KeepStateOnDisable"/>).
/// </summary>
public sealed class Animator : Behaviour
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

    /// <summary>The clip a state plays after the controller's overrides.</summary>
    public AnimationClip? GetStateClip(AnimatorState state) => _bound?.Resolve(state.Clip) ?? state.Clip;

    /// <summary>Switches a layer to a state (by short-name or full-path hash) at a normalized time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches to a state by its short-name or full-path hash, on the given layer or (-1) the first
    /// layer that has it, at a normalized time (NaN or infinite: 0). The old state's behaviours get
    /// their exit call and the new state's their enter call inside this call.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        ApplyPendingReset();
        if (!Bind()) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Layer.FindState(stateNameHash);
            if (state is null) continue;
            float nt = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            SwitchTo(i, state, nt * LengthOf(state));
            return;
        }
        Log.Warning($"Animator '{Name}': no state with hash {stateNameHash}{(layer >= 0 ? $" on layer {layer}" : "")}.");
    }

    /// <summary>Advances the state machine by a time in seconds and writes the pose (the frame's update calls this).</summary>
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

            double length = LengthOf(state);
            double before = ls.Time;
            ls.Time += deltaTime * state.Speed * speed;
            var clip = GetStateClip(state);
            if (clip is not null) _binder!.FireEvents(clip, before, ls.Time, state.Loop, includeFrom: false);
            if (ls.State != state) continue; // an event switched the state

            var transition = FindTransition(state, before / length, ls.Time / length);
            if (transition is not null)
            {
                ConsumeTriggers(transition);
                SwitchTo(i, transition.DestinationState, transition.Offset * LengthOf(transition.DestinationState));
                state = ls.State!;
            }

            clip = GetStateClip(state);
            if (clip is not null)
            {
                float t = SampleTime(ls.Time, clip.Length, state.Loop);
                _binder!.Bind(clip).Apply(t, i == 0 ? 1f : ls.Weight);
            }
            Notify(i, state, (b, info) => b.OnStateUpdate(this, info, i));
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

    protected internal override void Update() => Evaluate(Engine.Core.Time.DeltaTime);

    protected internal override void OnEnable() => ApplyPendingReset();

    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable) _resetPending = true;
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
            ls.Time = 0;
            ls.Weight = ls.Layer.DefaultWeight;
            ls.Behaviours.Clear();
        }
    }

    private void ApplyPendingReset()
    {
        if (!_resetPending) return;
        _resetPending = false;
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

    private AnimatorStateInfo Info(AnimatorLayerState ls)
    {
        var s = ls.State!;
        double length = LengthOf(s);
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, s.TagHash, (float)(ls.Time / length),
            GetStateClip(s)?.Length ?? 0f, s.Speed, speed, s.Loop);
    }

    private void SwitchTo(int layer, AnimatorState state, double time)
    {
        var ls = _layers[layer];
        if (ls.State is { } old) Notify(layer, old, (b, info) => b.OnStateExit(this, info, layer));
        ls.State = state;
        ls.Time = time;
        if (GetStateClip(state) is { } clip) _binder!.FireEvents(clip, time, time, state.Loop, includeFrom: true);
        if (ls.State == state) Notify(layer, state, (b, info) => b.OnStateEnter(this, info, layer));
    }

    private void Notify(int layer, AnimatorState state, Action<StateMachineBehaviour, AnimatorStateInfo> call)
    {
        if (state.Behaviours.Count == 0) return;
        var ls = _layers[layer];
        if (!ls.Behaviours.TryGetValue(state, out var copies))
        {
            copies = state.Behaviours.Select(ObjectCloner.CopyAuthored).ToArray();
            ls.Behaviours[state] = copies;
        }
        var info = Info(new AnimatorLayerState(ls.Layer) { State = state, Time = ls.State == state ? ls.Time : 0 });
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
