namespace Engine.Content.Readers;

/// <summary>Scene documents (".scene"); as assets they are only their text, scenes load by name.</summary>
internal sealed class SceneReader : IAssetReader
{
    public string Kind => AssetBundle.SceneKind;
    public Type AssetType => typeof(SceneAsset);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".scene" };
    public bool NeedsMainThread => false;
    public object Read(AssetSource source) => new SceneAsset(AssetNames.SceneName(source.Name), Engine.Serialization.PlainJson.DecodeUtf8(source.Data));
}
