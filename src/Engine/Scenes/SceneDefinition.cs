namespace Engine.Scenes;

/// <summary>
/// How to make a scene: its name and the code that fills it. The builder runs while the scene
/// is loading: objects it creates join that scene and wake together once it has finished.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene>? build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<Scene>? Build { get; }
}
