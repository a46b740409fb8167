using Engine.Core;

namespace Game;

/// <summary>
/// The asset naming and loading that <see cref="ResourcePool{T}"/> goes through: the game's
/// resource manager in the running client, a stand-in in tests.
/// </summary>
public interface IResourceLoader
{
    /// <summary>The bundle that holds a named asset of type T, or null for a type with no naming rule.</summary>
    string? NameToAssetBundleName<T>(string assetName);

    /// <summary>Loads an asset; <paramref name="onloaded"/> gets (asset, error text), the text null on success.</summary>
    void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded);
}
