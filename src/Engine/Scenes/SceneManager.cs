using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Scene loading for the current world. A synchronous load takes effect at the start of the next
/// frame; an asynchronous one returns an operation that is done then. Single mode unloads every
/// loaded scene (not the objects kept across loads); additive loads beside them.
/// </summary>
[Engine.Scripting.LuaClass]
public static class SceneManager
{
    private static World W => World.Current;

    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => W.SceneLoaded += value;
        remove => W.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => W.SceneUnloaded += value;
        remove => W.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => W.ActiveSceneChanged += value;
        remove => W.ActiveSceneChanged -= value;
    }

    /// <summary>The scenes of the build list, index 0 first (index 0 is the boot scene).</summary>
    public static void SetBuildList(IEnumerable<SceneDefinition> scenes) => W.SetBuildList(scenes);

    public static int BuildSceneCount => W.BuildList.Count;

    public static void AddSceneSource(ISceneSource source) => W.AddSceneSource(source);
    public static void RemoveSceneSource(ISceneSource source) => W.RemoveSceneSource(source);

    /// <summary>Loaded scenes, not counting the one that holds objects kept across loads.</summary>
    public static int SceneCount => W.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => new(W.LoadedScenes[index]);

    public static Scene GetActiveScene() => W.ActiveScene;

    public static bool SetActiveScene(Scene scene) => W.SetActiveScene(scene);

    public static Scene GetSceneByName(string name) =>
        new(W.LoadedScenes.FirstOrDefault(s => s.Name == name || s.Name == World.BareSceneName(name)));

    public static Scene GetSceneByBuildIndex(int index) => new(W.LoadedScenes.FirstOrDefault(s => s.BuildIndex == index));

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);

    /// <summary>The load's operation, or null (with an error logged) when no such scene is known.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var (def, index) = W.FindScene(name ?? "");
        if (def is null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list and no open bundle holds it.");
            return null;
        }
        return W.QueueLoad(def, index, mode);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = W.FindScene(buildIndex);
        if (def is null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {W.BuildList.Count} scenes.");
            return null;
        }
        return W.QueueLoad(def, buildIndex, mode);
    }

    /// <summary>Unloads a scene in the next frame, destroying its objects; null when it is not loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene) =>
        scene.Data is null || !scene.IsValid ? null : W.QueueUnload(scene.Data);

    public static AsyncOperation? UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex));

    /// <summary>Makes an empty loaded scene at once.</summary>
    public static Scene CreateScene(string name) => W.CreateScene(name);

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (scene.Data is null || !scene.IsLoaded || go.Transform.Parent is not null || go._scene is null) return;
        go._scene.Roots.Remove(go);
        go._scene = scene.Data;
        scene.Data.Roots.Add(go);
        W.RefreshActive(go);
    }
}
