/*
 * Keeps the world's loaded scenes, finds scene definitions, and runs loads and unloads. QueueLoad
 * and QueueUnload only record an operation and return its AsyncOperation; ProcessSceneOperations,
 * called early in World.Step, carries them out in order. A load builds the scene while it is not
 * yet marked loaded, then wakes its objects, raises SceneLoaded and finishes the operation. The
 * persistent scene is kept outside _loadedScenes, so a single-mode load doesn't unload it.
 */
using Engine.Scenes;

namespace Engine.Core;

public sealed partial class World
{
    private readonly List<SceneData> _loadedScenes = new();
    private SceneData _persistentScene = null!;
    private SceneData? _activeScene;
    /// <summary>
    /// Set only while RunLoad runs a definition's Build, so that SceneForNewObjects places objects
    /// created there in the new scene rather than the active one.
    /// </summary>
    private SceneData? _buildingScene;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<ISceneSource> _sceneSources = new();
    private readonly List<PendingSceneOperation> _sceneOps = new();

    internal event Action<Scene, LoadSceneMode>? SceneLoaded;
    internal event Action<Scene>? SceneUnloaded;
    internal event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// A non-null Unload marks an unload; otherwise Definition must be set, as
    /// ProcessSceneOperations relies on it.
    /// </summary>
    private sealed record PendingSceneOperation(SceneDefinition? Definition, int BuildIndex, LoadSceneMode Mode, SceneData? Unload, AsyncOperation Operation);

    private void InitScenes()
    {
        _persistentScene = new SceneData("Persistent", -1, persistent: true) { Loaded = true };
        var initial = new SceneData("Untitled", -1) { Loaded = true };
        _loadedScenes.Add(initial);
        _activeScene = initial;
    }

    internal SceneData? SceneForNewObjects => _buildingScene ?? _activeScene ?? _loadedScenes.FirstOrDefault();

    internal IReadOnlyList<SceneDefinition> BuildList => _buildList;

    internal void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    internal void AddSceneSource(ISceneSource source)
    {
        if (!_sceneSources.Contains(source)) _sceneSources.Add(source);
    }

    internal void RemoveSceneSource(ISceneSource source) => _sceneSources.Remove(source);

    internal Scene ActiveScene => new(_activeScene);

    internal bool SetActiveScene(Scene scene)
    {
        // The persistent scene can never become active, and neither can one that isn't loaded.
        if (scene.Data is null || !scene.IsLoaded || scene.Data.Persistent) return false;
        if (ReferenceEquals(scene.Data, _activeScene)) return true;
        var old = new Scene(_activeScene);
        _activeScene = scene.Data;
        RaiseActiveChanged(old, scene);
        return true;
    }

    internal IReadOnlyList<SceneData> LoadedScenes => _loadedScenes;

    internal IEnumerable<SceneData> AllScenes()
    {
        foreach (var s in _loadedScenes) yield return s;
        // A scene under construction joins _loadedScenes only after its Build returns, so it is
        // added here for searches made meanwhile.
        if (_buildingScene is not null && !_loadedScenes.Contains(_buildingScene)) yield return _buildingScene;
        yield return _persistentScene;
    }

    internal IEnumerable<GameObject> EnumerateRoots()
    {
        foreach (var s in AllScenes())
        {
            // The copy lets callers destroy or move roots while enumerating; the check below skips
            // those destroyed since.
            foreach (var r in s.Roots.ToArray())
            {
                if (!r._destroyed) yield return r;
            }
        }
    }

    internal IEnumerable<GameObject> EnumerateSceneObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        // A stack pops in reverse, so roots and children are pushed last first. Objects then come
        // out parent first, in sibling order.
        foreach (var root in EnumerateRoots().Reverse()) stack.Push(root);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go._destroyed) continue;
            // Skipping an inactive object also skips its subtree, whose objects can't be active in
            // the hierarchy either.
            if (!includeInactive && !go._activeInHierarchy) continue;
            yield return go;
            var children = go.Transform._children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
        }
    }

    internal IEnumerable<T> EnumerateSceneComponents<T>(bool includeInactive) where T : class
    {
        foreach (var go in EnumerateSceneObjects(includeInactive))
        {
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                yield return t;
            }
        }
    }

    internal void MoveToPersistentScene(GameObject go)
    {
        // Child objects have a null _scene, so only roots are moved.
        if (ReferenceEquals(go._scene, _persistentScene) || go._scene is null) return;
        go._scene.Roots.Remove(go);
        go._scene = _persistentScene;
        _persistentScene.Roots.Add(go);
        // A root's active state depends on its scene being loaded, so leaving a scene still being
        // built can wake the object here.
        RefreshActive(go);
    }

    // ----- loading -----

    /// <summary>Finds a scene by build index.</summary>
    internal SceneDefinition? FindScene(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex] : null;

    /// <summary>Finds a scene by name (or a path ending in the name) in the build list, then in the sources.</summary>
    internal (SceneDefinition? Definition, int BuildIndex) FindScene(string name)
    {
        string bare = BareSceneName(name);
        for (int i = 0; i < _buildList.Count; i++)
        {
            // The bare name and the name as given are both tried, so an entry named "Levels/Town"
            // is found by its full path as well.
            if (string.Equals(_buildList[i].Name, bare, StringComparison.Ordinal) ||
                string.Equals(_buildList[i].Name, name, StringComparison.Ordinal))
                return (_buildList[i], i);
        }
        foreach (var source in _sceneSources.ToArray())
        {
            SceneDefinition? def = null;
            // A source that throws is logged and the next one is asked.
            try { def = source.FindScene(bare); }
            catch (Exception e) { Log.Exception(e); }
            if (def is not null) return (def, -1);
        }
        return (null, -1);
    }

    internal static string BareSceneName(string name)
    {
        int slash = name.LastIndexOf('/');
        var bare = slash >= 0 ? name[(slash + 1)..] : name;
        // Cuts the six characters of ".scene": "Levels/Town.scene" becomes "Town".
        return bare.EndsWith(".scene", StringComparison.OrdinalIgnoreCase) ? bare[..^6] : bare;
    }

    internal AsyncOperation QueueLoad(SceneDefinition def, int buildIndex, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        _sceneOps.Add(new PendingSceneOperation(def, buildIndex, mode, null, op));
        return op;
    }

    internal AsyncOperation? QueueUnload(SceneData data)
    {
        if (data.Persistent || data.Unloaded) return null;
        var op = new AsyncOperation();
        // The build index and mode are fillers that RunUnload never receives.
        _sceneOps.Add(new PendingSceneOperation(null, -1, LoadSceneMode.Additive, data, op));
        return op;
    }

    private void ProcessSceneOperations()
    {
        if (_sceneOps.Count == 0) return;
        var batch = _sceneOps.ToArray();
        // Cleared before running, so operations queued by callbacks during this batch wait for the
        // next frame.
        _sceneOps.Clear();
        foreach (var op in batch)
        {
            if (op.Unload is not null) RunUnload(op.Unload, op.Operation);
            else RunLoad(op.Definition!, op.BuildIndex, op.Mode, op.Operation);
        }
    }

    private void RunUnload(SceneData data, AsyncOperation op)
    {
        // The same scene may be queued twice, or an earlier single-mode load in the batch may have
        // unloaded it.
        if (data.Unloaded)
        {
            op.Finish("The scene has already been unloaded.");
            return;
        }
        int others = _loadedScenes.Count(s => !ReferenceEquals(s, data));
        if (others == 0)
        {
            Log.Warning($"Unloading the last loaded scene '{data.Name}' is not supported.");
            op.Finish("Unloading the last loaded scene is not supported.");
            return;
        }
        // SceneUnloaded handlers run in here, before a new active scene is chosen below.
        UnloadNow(data);
        if (ReferenceEquals(_activeScene, data))
        {
            var old = new Scene(data);
            _activeScene = _loadedScenes.FirstOrDefault();
            RaiseActiveChanged(old, new Scene(_activeScene));
        }
        op.Finish();
    }

    private void UnloadNow(SceneData data)
    {
        // DestroyNow takes each root off this list, hence the copy.
        foreach (var root in data.Roots.ToArray()) root.DestroyNow();
        data.Roots.Clear();
        data.Loaded = false;
        data.Unloaded = true;
        _loadedScenes.Remove(data);
        var handlers = SceneUnloaded;
        if (handlers is null) return;
        var scene = new Scene(data);
        foreach (Action<Scene> h in handlers.GetInvocationList()) RunGuarded(() => h(scene));
    }

    private void RunLoad(SceneDefinition def, int buildIndex, LoadSceneMode mode, AsyncOperation op)
    {
        op.SetProgress(0.1f);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loadedScenes.ToArray()) UnloadNow(s);
            // Time.TimeSinceLevelLoad counts from this value; additive loads leave it alone.
            LevelLoadTime = ScaledTime;
        }

        var data = new SceneData(def.Name, buildIndex);
        string? error = null;
        _buildingScene = data;
        try
        {
            // Loaded is still false, so ComputeActive keeps the new objects inactive and no Awake
            // runs until the whole tree exists.
            def.Build?.Invoke(new Scene(data));
        }
        catch (Exception e)
        {
            // A failed build doesn't stop the load: the empty scene is still added and announced,
            // and the error reaches the caller through op.Finish.
            error = $"Scene '{def.Name}' failed to build: {e.Message}";
            Log.Error(error);
            Log.Exception(e);
            // Never leave a half-built tree: the scene stays, empty.
            foreach (var root in data.Roots.ToArray()) root.DestroyNow();
            data.Roots.Clear();
        }
        finally
        {
            _buildingScene = null;
        }

        // Must come before RefreshActive below, which would otherwise find the roots inactive and
        // wake nothing.
        data.Loaded = true;
        _loadedScenes.Add(data);
        // An additive load takes over only when there is no usable active scene.
        if (mode == LoadSceneMode.Single || _activeScene is null || _activeScene.Unloaded)
        {
            var old = new Scene(_activeScene);
            _activeScene = data;
            RaiseActiveChanged(old, new Scene(data));
        }
        // Awake and OnEnable run here, so SceneLoaded handlers see objects already awake.
        foreach (var root in data.Roots.ToArray()) RefreshActive(root);

        var handlers = SceneLoaded;
        if (handlers is not null)
        {
            var scene = new Scene(data);
            foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList()) RunGuarded(() => h(scene, mode));
        }
        op.Finish(error);

        if (!_startupHooksRan)
        {
            // Set before the hooks run, so a hook added by another hook runs at once instead of
            // joining a list about to be cleared.
            _startupHooksRan = true;
            foreach (var hook in _startupHooks.ToArray()) RunGuarded(hook);
            _startupHooks.Clear();
        }
    }

    private void RaiseActiveChanged(Scene old, Scene now)
    {
        var handlers = ActiveSceneChanged;
        if (handlers is null) return;
        // Handlers are called one by one, so one that throws is logged and doesn't keep the rest
        // from running.
        foreach (Action<Scene, Scene> h in handlers.GetInvocationList()) RunGuarded(() => h(old, now));
    }

    /// <summary>Makes an empty loaded scene at once (for code-built worlds and tests).</summary>
    internal Scene CreateScene(string name)
    {
        // Skips the queue: no event is raised and the active scene stays as it was.
        var data = new SceneData(name, -1) { Loaded = true };
        _loadedScenes.Add(data);
        return new Scene(data);
    }
}
