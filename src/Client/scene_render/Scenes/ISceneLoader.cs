using Engine.Scenes;
using EngineScene = Engine.Scenes.Scene;
using EngineSceneManager = Engine.Scenes.SceneManager;

namespace Game;

/// <summary>Loads one level scene; <c>onComplete</c> gets the engine scene and an error text ("" on success).</summary>
public interface ISceneLoader
{
    void LoadScene(string sceneName, LoadSceneMode laodMode, Action<EngineScene, string> onComplete);
}
