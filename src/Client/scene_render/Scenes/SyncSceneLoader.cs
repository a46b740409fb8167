using Engine.Scenes;
using EngineScene = Engine.Scenes.Scene;
using EngineSceneManager = Engine.Scenes.SceneManager;
using Tavrin;

namespace Game;

/// <summary>
/// Opens the level's bundle synchronously, then asks the engine for an additive load that it
/// reports by the next frame's scene-loaded event. A scene whose document could not be read
/// (the engine leaves it empty) is unloaded again and answered as a failed load. The bundle's
/// retain is given back once that load is reported (or through the returned handle, when the
/// level is dropped first).
/// </summary>
public sealed class SyncSceneLoader : ISceneLoader
{
    public void LoadScene(string sceneName, LoadSceneMode laodMode, Action<EngineScene, string> onComplete) =>
        Load(sceneName, laodMode, onComplete);

    /// <summary>The load; the handle gives the bundle's retain back at most once, null when none is held.</summary>
    internal BundleRetain? Load(string sceneName, LoadSceneMode mode, Action<EngineScene, string> onComplete)
    {
        string bundle = ResManager.SceneNameToBundleName(sceneName);
        if (AssetManager.LoadBundleSync(bundle) is null)
        {
            onComplete(default, string.Format("SyncSceneLoader::Scene bundle load failed:{0}", sceneName));
            return null;
        }
        var retain = new BundleRetain(bundle);
        AsyncOperation? operation = null;
        Action<EngineScene> waiter = scene =>
        {
            retain.Release();
            // The engine reports the scene before it finishes the load's operation, which is where
            // a scene document that could not be read shows up (the scene is then left empty).
            if (operation is null)
            {
                onComplete(scene, "");
                return;
            }
            operation.Completed += op =>
            {
                if (string.IsNullOrEmpty(op.Error))
                {
                    onComplete(scene, "");
                    return;
                }
                if (scene.IsLoaded)
                    EngineSceneManager.UnloadSceneAsync(scene);
                onComplete(default, string.Format("SyncSceneLoader::Scene load failed:{0}.Error:{1}", sceneName, op.Error));
            };
        };
        SceneEventListener.WaitSceneLoad(sceneName, waiter);
        operation = EngineSceneManager.LoadSceneAsync(sceneName, mode);
        if (operation is null)
        {
            SceneEventListener.RemoveWaiter(sceneName, waiter);
            retain.Release();
            onComplete(default, string.Format("SyncSceneLoader::Scene bundle load failed:{0}", sceneName));
            return null;
        }
        return retain;
    }
}

/// <summary>One retain of a bundle, given back once.</summary>
internal sealed class BundleRetain(string bundle)
{
    private bool released;

    public void Release()
    {
        if (released)
            return;
        released = true;
        AssetManager.UnloadAsseBundle(bundle);
    }
}
