using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// The running engine: time, scenes, every live behaviour and the frame loop. One world is
/// current at a time; <see cref="Create"/> starts a fresh one (tests make one each).
/// Frame order: scene loads, input stage, Start, fixed steps, Update, routines, animation stage, LateUpdate,
/// canvas stage, render stage, end-of-frame routines, deferred destroys.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    private readonly IClock _clock;
    private readonly double _clockStart;
    private double _lastClock;

    internal readonly BehaviourList UpdateList = new(0);
    internal readonly BehaviourList LateUpdateList = new(1);
    internal readonly BehaviourList FixedUpdateList = new(2);
    private List<Behaviour> _pendingStart = new();
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();
    private readonly List<Action> _startupHooks = new();
    private bool _startupHooksRan;
    private bool _shutDown;

    private World(IClock clock)
    {
        _clock = clock;
        _clockStart = clock.Now;
        _lastClock = _clockStart;
        Routines = new RoutineRunner(this);
        InitScenes();
    }

    /// <summary>The current world; a default one (real clock) is made on first use.</summary>
    public static World Current => _current ??= new World(new StopwatchClock());

    /// <summary>Starts a fresh world and makes it current. The old one is dropped without callbacks.</summary>
    public static World Create(IClock? clock = null)
    {
        _current = new World(clock ?? new StopwatchClock());
        return _current;
    }

    internal RoutineRunner Routines { get; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The world's service of a type (an engine room's per-world state), made on first use.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The world's service of a type, or null when none was made.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    // ----- time -----
    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }

    /// <summary>The scaled time at which the last single-mode scene load ran.</summary>
    public double LevelLoadTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public bool InFixedStep { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the scaled time and the fixed steps follow (seconds).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the player aims at; -1 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Real seconds since the world was made, from its clock.</summary>
    public double RealTime => _clock.Now - _clockStart;

    public IClock Clock => _clock;

    // ----- application -----
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;
    private bool _quitAgreed;

    /// <summary>Asked at the end of a frame in which a quit was requested; a handler returning false cancels that quit.</summary>
    internal event Func<bool>? WantsToQuit;
    internal void AddWantsToQuitHandler(Func<bool> f) => WantsToQuit += f;
    internal void RemoveWantsToQuitHandler(Func<bool> f) => WantsToQuit -= f;

    private void ConfirmQuit()
    {
        if (!QuitRequested || _quitAgreed) return;
        bool agreed = true;
        if (WantsToQuit is { } ask)
        {
            foreach (Func<bool> handler in ask.GetInvocationList())
            {
                try { agreed &= handler(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        if (agreed) _quitAgreed = true;
        else QuitRequested = false;
    }
    internal event Action? Quitting;
    internal void AddQuittingHandler(Action a) => Quitting += a;
    internal void RemoveQuittingHandler(Action a) => Quitting -= a;

    // ----- frame stages for the engine rooms -----
    /// <summary>Runs before the behaviours' updates (input is read here).</summary>
    public event Action? InputStage;
    /// <summary>Runs after each fixed step's FixedUpdate calls (physics steps here).</summary>
    public event Action? FixedStage;
    /// <summary>Runs after Update and the routines resumed after it, before LateUpdate (animation is evaluated here).</summary>
    public event Action? AnimationStage;
    /// <summary>Runs after LateUpdate (canvas and layout pass).</summary>
    public event Action? CanvasStage;
    /// <summary>Runs after the canvas stage (cameras, UI, overlay).</summary>
    public event Action? RenderStage;

    /// <summary>Adds a hook that runs once, after the first scene load has completed.</summary>
    public void AddStartupHook(Action hook)
    {
        if (_startupHooksRan)
        {
            RunGuarded(hook);
            return;
        }
        _startupHooks.Add(hook);
    }

    /// <summary>Runs one frame whose length is the clock's time since the previous frame.</summary>
    public void StepFromClock()
    {
        double now = _clock.Now;
        float dt = (float)Math.Max(0, now - _lastClock);
        Step(dt);
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (_shutDown) return;
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        _lastClock = _clock.Now;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        ScaledTime += DeltaTime;

        ProcessSceneOperations();
        RunStage(InputStage);
        RunStarts();

        if (FixedDeltaTime > 0f)
        {
            while (FixedTime + FixedDeltaTime <= ScaledTime + 1e-7)
            {
                FixedTime += FixedDeltaTime;
                InFixedStep = true;
                try
                {
                    FixedUpdateList.Run(new FixedUpdateCall());
                    RunStage(FixedStage);
                }
                finally { InFixedStep = false; }
            }
        }

        RunStarts();
        UpdateList.Run(new UpdateCall());
        Routines.ResumeAfterUpdate();
        RunStage(AnimationStage);
        LateUpdateList.Run(new LateUpdateCall());
        RunStage(CanvasStage);
        RunStage(RenderStage);
        Routines.ResumeAtEndOfFrame();
        ProcessDestroys();
        ConfirmQuit();
    }

    /// <summary>
    /// Ends the world: OnApplicationQuit on every behaviour, the quitting handlers, then every
    /// scene object is destroyed (OnDisable, OnDestroy).
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        var behaviours = EnumerateSceneObjects(includeInactive: true)
            .SelectMany(g => g._components.OfType<Behaviour>())
            .Where(b => !b._destroyed)
            .ToList();
        foreach (var b in behaviours) RunGuarded(b.OnApplicationQuit);
        RunStage(Quitting);
        foreach (var scene in AllScenes().ToList())
        {
            foreach (var root in scene.Roots.ToList()) root.DestroyNow();
        }
        _shutDown = true;
    }

    private static void RunStage(Action? stage)
    {
        Multicast.Raise(stage);
    }

    internal static void RunGuarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ----- life-cycle -----

    private void RunStarts()
    {
        for (int round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            var batch = _pendingStart;
            _pendingStart = new List<Behaviour>();
            foreach (var b in batch)
            {
                b._startQueued = false;
                if (b._destroyed || b._started || !b._enableCalled) continue;
                b._started = true;
                RunGuarded(b.Start);
            }
        }
    }

    internal void ActivateBehaviour(Behaviour b)
    {
        if (b._destroyed) return;
        if (!b._awoken)
        {
            b._awoken = true;
            var info = ComponentTypeInfo.Get(b.GetType());
            if (info.HasUpdate) UpdateList.Add(b);
            if (info.HasLateUpdate) LateUpdateList.Add(b);
            if (info.HasFixedUpdate) FixedUpdateList.Add(b);
            RunGuarded(b.Awake);
        }
        if (b._destroyed || !b.GameObject._activeInHierarchy) return;
        if (b._enabled && !b._enableCalled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b._enableCalled) return;
        b._enableCalled = true;
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
        RunGuarded(b.OnEnable);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b._enableCalled) return;
        b._enableCalled = false;
        RunGuarded(b.OnDisable);
    }

    private static bool ComputeActive(GameObject go)
    {
        if (go._destroyed || !go._activeSelf) return false;
        var parent = go.Transform.Parent;
        return parent is not null ? parent.GameObject._activeInHierarchy : go._scene is { Loaded: true, Unloaded: false };
    }

    /// <summary>
    /// Brings the active-in-hierarchy flags of an object and its descendants up to date, waking
    /// and enabling what became active and disabling what became inactive, parents first.
    /// </summary>
    internal void RefreshActive(GameObject go)
    {
        var nodes = ScratchList<GameObject>.Rent();
        CollectSubtree(go, nodes);
        foreach (var node in nodes)
        {
            if (node._destroyed) continue;
            bool should = ComputeActive(node);
            if (should == node._activeInHierarchy) continue;
            node._activeInHierarchy = should;
            var components = ScratchList<Component>.CopyOf(node._components);
            if (should)
            {
                foreach (var c in components)
                {
                    if (!node._activeInHierarchy) break;
                    if (c is Behaviour b) ActivateBehaviour(b);
                }
            }
            else
            {
                foreach (var c in components)
                {
                    if (c is not Behaviour b) continue;
                    DisableBehaviour(b);
                    b.StopAllRoutines();
                }
            }
            ScratchList<Component>.Return(components);
        }
        ScratchList<GameObject>.Return(nodes);
    }

    internal static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform._children) CollectSubtree(child.GameObject, into);
    }

    internal void Reparent(GameObject go, Transform? newParent)
    {
        var t = go.Transform;
        var oldParent = t.Parent;
        var scene = oldParent is null ? go._scene : oldParent.GameObject.Root._scene;
        if (oldParent is not null) oldParent._children.Remove(t);
        else go._scene?.Roots.Remove(go);

        t.SetParentLink(newParent);
        if (newParent is not null)
        {
            newParent._children.Add(t);
            go._scene = null;
        }
        else
        {
            go._scene = scene;
            scene?.Roots.Add(go);
        }

        RefreshActive(go);
        var nodes = ScratchList<GameObject>.Rent();
        CollectSubtree(go, nodes);
        foreach (var node in nodes)
        {
            var components = ScratchList<Component>.CopyOf(node._components);
            foreach (var c in components)
            {
                if (c is Behaviour { _awoken: true, _destroyed: false } b) RunGuarded(b.OnTransformParentChanged);
            }
            ScratchList<Component>.Return(components);
        }
        ScratchList<GameObject>.Return(nodes);
    }

    /// <summary>Removes the item searching from the end: objects moved in and out again (pooled ones) sit near the end.</summary>
    internal void DestroyGameObject(GameObject go)
    {
        if (go._destroyed || go._destroying) return;
        var nodes = new List<GameObject>();
        CollectSubtree(go, nodes);
        foreach (var n in nodes) n._destroying = true;

        // Disable everything first (parents first), then destroy callbacks (parents first).
        foreach (var node in nodes)
        {
            if (!node._activeInHierarchy) continue;
            node._activeInHierarchy = false;
            foreach (var c in node._components.ToArray())
            {
                if (c is not Behaviour b) continue;
                DisableBehaviour(b);
                b.StopAllRoutines();
            }
        }
        foreach (var node in nodes)
        {
            foreach (var c in node._components.ToArray())
            {
                if (c is Behaviour b)
                {
                    b.StopAllRoutines();
                    if (b._awoken) RunGuarded(b.OnDestroy);
                    Unregister(b);
                }
            }
        }

        var parent = go.Transform.Parent;
        if (parent is not null) parent._children.Remove(go.Transform);
        else go._scene?.Roots.Remove(go);

        foreach (var node in nodes)
        {
            foreach (var c in node._components)
            {
                c._destroyed = true;
                RunGuarded(c.OnComponentDestroyed);
            }
            node._destroyed = true;
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            b.StopAllRoutines();
            if (b._awoken) RunGuarded(b.OnDestroy);
            Unregister(b);
        }
        c._destroyed = true;
        c.GameObject._components.Remove(c);
        RunGuarded(c.OnComponentDestroyed);
    }

    private void Unregister(Behaviour b)
    {
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        _destroyQueue.Add((obj, ScaledTime + Math.Max(0f, delay)));
    }

    private void ProcessDestroys()
    {
        for (int round = 0; round < 8 && _destroyQueue.Count > 0; round++)
        {
            var due = new List<EngineObject>();
            for (int i = _destroyQueue.Count - 1; i >= 0; i--)
            {
                if (_destroyQueue[i].Due <= ScaledTime + 1e-9)
                {
                    due.Add(_destroyQueue[i].Obj);
                    _destroyQueue.RemoveAt(i);
                }
            }
            if (due.Count == 0) return;
            due.Reverse();
            foreach (var o in due)
            {
                if (!o._destroyed) RunGuarded(o.DestroyNow);
            }
        }
    }
}
