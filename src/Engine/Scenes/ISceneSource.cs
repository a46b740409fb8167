namespace Engine.Scenes;

/// <summary>A place scenes can come from besides the build list (the open asset bundles).</summary>
public interface ISceneSource
{
    /// <summary>The scene of that bare name, or null when this source does not hold it.</summary>
    SceneDefinition? FindScene(string name);
}
