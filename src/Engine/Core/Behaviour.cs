using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with a life-cycle. Override the callbacks you need: Awake (once, when the object
/// is first active), OnEnable, Start (before the first Update), FixedUpdate, Update, LateUpdate,
/// OnDisable, OnDestroy, OnApplicationQuit, OnTransformParentChanged. Only overridden update
/// callbacks cost anything per frame.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _enableCalled;   // OnEnable ran and OnDisable has not since
    internal bool _started;
    internal bool _startQueued;
    internal readonly int[] _listSlots = [-1, -1, -1];
    internal List<Routine>? _routines;

    /// <summary>Enabled behaviours get updates while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed) return;
            var go = GameObject;
            if (!go._activeInHierarchy || !_awoken) return;
            if (value) World.Current.EnableBehaviour(this);
            else World.Current.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled, on an active object, and its OnEnable has run.</summary>
    public bool IsActiveAndEnabled => _enableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its first step runs inside this call. It stops
    /// when the host is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Routines.Start(this, routine, parent: null);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Host != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null || _routines.Count == 0) return;
        var running = ScratchList<Routine>.CopyOf(_routines);
        foreach (var r in running) r.Stop();
        ScratchList<Routine>.Return(running);
        _routines.Clear();
    }
}
