/*
 * Both loaders pass through SceneBundleLoad.Start and differ only in the sync flag and the failure
 * text. Success arrives through the scene-loaded waiter, failure through the asset manager's
 * callback.
 */
using Engine.Scenes;
using EngineScene = Engine.Scenes.Scene;
using EngineSceneManager = Engine.Scenes.SceneManager;
using Tavrin;

namespace Game;

/// <summary>Loads the level through the asset manager's scene queue; the scene-loaded event completes it.</summary>
public sealed class AsyncSceneLoader : ISceneLoader
{
    public void LoadScene(string sceneName, LoadSceneMode laodMode, Action<EngineScene, string> onComplete) =>
        SceneBundleLoad.Start(sceneName, laodMode, false, "AsyncSceneLoader::Scene bundle load failed:{0}.AssetManagereError:{1}", onComplete);
}

/// <summary>The same road with the asset manager's synchronous scene load; no level uses it.</summary>
public sealed class FastAsyncSceneLoader : ISceneLoader
{
    public void LoadScene(string sceneName, LoadSceneMode laodMode, Action<EngineScene, string> onComplete) =>
        SceneBundleLoad.Start(sceneName, laodMode, true, "FastAsyncSceneLoader::Scene bundle load failed:{0}.AssetManagereError:{1}", onComplete);
}

internal static class SceneBundleLoad
{
    public static void Start(string sceneName, LoadSceneMode mode, bool syncLoad, string failure, Action<EngineScene, string> onComplete)
    {
        // Held in a variable because the failure path must remove this same delegate.
        Action<EngineScene> waiter = scene => onComplete(scene, "");
        SceneEventListener.WaitSceneLoad(sceneName, waiter);
        AssetManager.LoadLevel(ResManager.SceneNameToBundleName(sceneName), sceneName, mode, syncLoad, error =>
        {
            // Success is left to the waiter, which has the scene; answering here as well would
            // call onComplete twice.
            if (string.IsNullOrEmpty(error))
                return;
            // Left queued, this waiter would be the one completed by a later load of the same
            // scene name.
            SceneEventListener.RemoveWaiter(sceneName, waiter);
            onComplete(default, string.Format(failure, sceneName, error));
        });
    }
}
