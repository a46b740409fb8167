using Engine.Scenes;
using Engine.Serialization;

namespace Engine.Content;

/// <summary>
/// Lets the scene manager load the scenes of open bundles by bare name: the scene's objects are
/// made from its document while the scene loads. A document that can't be read leaves the scene
/// empty and the load reports the error.
/// </summary>
internal sealed class BundleSceneSource : ISceneSource
{
    public static readonly BundleSceneSource Instance = new();

    public SceneDefinition? FindScene(string name)
    {
        var bundle = AssetBundle.FindSceneBundle(name);
        if (bundle == null) return null;
        var bare = AssetNames.SceneName(name);
        return bundle.GetSceneDefinition(bare);
    }

    internal static void Build(AssetBundle bundle, string sceneName)
    {
        var asset = bundle.FindScene(sceneName)
            ?? throw new InvalidOperationException($"{bundle.Describe()} no longer holds scene '{sceneName}'");
        var data = bundle.ReadRaw(asset.name)
            ?? throw new InvalidOperationException($"{bundle.Describe()}: scene '{sceneName}' could not be read");
        var roots = DocumentReader.ReadScene(PlainJson.DecodeUtf8(data), $"{bundle.Name}:{asset.name}", BundleAssetResolver.Current, bundle.Name, out var problems);
        if (roots == null) throw new InvalidDataException(string.Join("; ", problems.Messages));
    }
}
