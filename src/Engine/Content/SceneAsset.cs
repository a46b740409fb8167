namespace Engine.Content;

/// <summary>A scene document as stored in a bundle; scenes load through the scene manager by name.</summary>
public sealed class SceneAsset : ContentAsset
{
    public SceneAsset(string sceneName, string document)
    {
        SceneName = sceneName;
        Document = document;
    }

    /// <summary>The bare scene name.</summary>
    public string SceneName { get; }

    /// <summary>The scene document's JSON text.</summary>
    public string Document { get; private set; }

    protected override void OnUnload() => Document = string.Empty;
}
