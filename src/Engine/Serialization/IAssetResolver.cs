namespace Engine.Serialization;

/// <summary>How documents reach assets: loading one by bundle and name, and naming a loaded one.</summary>
public interface IAssetResolver
{
    /// <summary>The asset of that name and type from that bundle, or null with the reason.</summary>
    object? Load(string bundleName, string assetName, Type type, out string? error);

    /// <summary>The bundle and name a loaded asset came from, when it came from one.</summary>
    bool TryIdentify(object asset, out string bundleName, out string assetName);
}
