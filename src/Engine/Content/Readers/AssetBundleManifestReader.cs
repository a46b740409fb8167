/*
 * Decodes the entry's bytes as UTF-8 JSON and wraps the parsed data in a manifest object; JSON
 * that yields null is reported as invalid data.
 */
using Engine.Serialization;

namespace Engine.Content.Readers;

/// <summary>The manifest bundle's manifest entry becomes an <see cref="AssetBundleManifest"/>.</summary>
internal sealed class AssetBundleManifestReader : IAssetReader
{
    public string Kind => "AssetBundleManifest";
    public Type AssetType => typeof(AssetBundleManifest);
    /// <summary>
    /// Empty, so no file extension defaults to this kind.
    /// </summary>
    public IReadOnlyList<string> Extensions { get; } = Array.Empty<string>();
    public bool NeedsMainThread => false;

    public object Read(AssetSource source) =>
        new AssetBundleManifest(PlainJson.FromJson<AssetBundleManifestData>(PlainJson.DecodeUtf8(source.Data))
            ?? throw new InvalidDataException("the manifest is empty"));
}
