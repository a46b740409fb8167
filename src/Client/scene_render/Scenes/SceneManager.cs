using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using EngineScene = Engine.Scenes.Scene;

namespace Game;

/// <summary>
/// The scene road for scripts: a game scene is a set of levels (see <see cref="Scene"/>); loading
/// a new one abandons a scene still loading (its callback never comes) and hands the levels of
/// the current one to the level cache once the new one is ready.
/// </summary>
[LuaClass("Game.SceneManager")]
public sealed class SceneManager : MonoSingleton<SceneManager>
{
    public int DefaultLevelCacheTime;
    public int DefaultCacheCountType;
    [SerializeField] internal Vitrel.IntIntSerializeDic cacheCountConfig = new();
    [SerializeField] internal SceneResMap sceneResMap = new();

    public static Action<EngineScene>? OnLevelLoaded;
    public static Action<EngineScene>? OnLevelUnloaded;

    private Scene? loadingScene;
    private Scene? currentScene;
    private static Camera? mainCam;
    private static GameObject? mainCamObj;

    public Scene? CurrentScene => currentScene;

    [LuaHide]
    public Scene? LoadingScene => loadingScene;

    /// <summary>The authored tables (tests and code-built managers).</summary>
    [LuaHide]
    public void Configure(SceneResMap map, Vitrel.IntIntSerializeDic cacheCounts)
    {
        sceneResMap = map;
        cacheCountConfig = cacheCounts;
    }

    /// <summary>
    /// Loads the game scene; <paramref name="loadCom"/> gets "" or the first level error once its
    /// main and important levels are ready, or "scene not exist!" plus the name at once.
    /// </summary>
    public void LoadScene(string sceneName, Action<string> loadCom)
    {
        ArgumentNullException.ThrowIfNull(loadCom);
        var data = GetSceneResData(sceneName);
        if (data is null)
        {
            loadCom("scene not exist!" + sceneName);
            return;
        }
        loadingScene?.Dispose();
        var scene = new Scene(data);
        loadingScene = scene;
        scene.Load(error =>
        {
            currentScene?.Dispose();
            currentScene = scene;
            loadingScene = null;
            loadCom(error);
        });
    }

    public SceneResMap.Data? GetSceneResData(string sceneName) => sceneResMap?.GetData(sceneName);

    /// <summary>The first object with the tag whose scene is loaded and valid.</summary>
    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(tag))
        {
            var scene = go.Scene;
            if (scene.IsLoaded && scene.IsValid)
                return go;
        }
        return null;
    }

    /// <summary>Enables or disables the renderers on the active objects under the scene's roots that carry the tag.</summary>
    public static void SetLevelTagRendererEnabled(EngineScene sc, string tag, bool b)
    {
        var roots = ListPool<GameObject>.Get();
        var renderers = ListPool<Renderer>.Get();
        try
        {
            sc.GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                renderers.Clear();
                renderers.AddRange(root.GetComponentsInChildren<Renderer>());
                foreach (var r in renderers)
                    if (r.GameObject.CompareTag(tag))
                        r.Enabled = b;
            }
        }
        finally
        {
            renderers.Clear();
            roots.Clear();
            ListPool<Renderer>.Release(renderers);
            ListPool<GameObject>.Release(roots);
        }
    }

    /// <summary>The engine's main camera, looked up again once the cached one is gone.</summary>
    public static Camera? MainCamera
    {
        get
        {
            if (!mainCamObj || !mainCam)
            {
                mainCam = Camera.Main;
                mainCamObj = mainCam ? mainCam!.GameObject : null;
            }
            return mainCam;
        }
    }

    /// <summary>The configured maximum of cached levels of a type; 0 for types below 1 and, with a warning, for unconfigured ones.</summary>
    public static int GetMaxCacheCount(int type)
    {
        if (type <= 0)
            return 0;
        var config = Singleton()?.cacheCountConfig;
        if (config is not null && config.TryGetValue(type, out int max))
            return max;
        Log.Warning("Un configed max cache count type:" + type);
        return 0;
    }

    public void CleanSceneCache()
    {
    }

    /// <summary>Declared for the authoring side; not used.</summary>
    public struct ResData
    {
        public string[] important;
        public string[] unimportant;

        public ResData(string[] important, string[] unimportant)
        {
            this.important = important;
            this.unimportant = unimportant;
        }
    }
}
