/*
 * Decodes a bundle entry's bytes as UTF-8 text and has CutsceneDocument.Read build the asset from
 * it. Only a null result fails the load, with the collected problems as the exception's message; a
 * cutscene that lost some tracks or clips still loads.
 */
using Engine.Content;
using Engine.Serialization;

namespace Engine.Timeline;

/// <summary>Cutscene documents (".playable") become <see cref="CutsceneAsset"/>s; what is left out is logged.</summary>
internal sealed class CutsceneAssetReader : IAssetReader
{
    public string Kind => "CutsceneAsset";
    public Type AssetType => typeof(CutsceneAsset);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".playable" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var asset = CutsceneDocument.Read(PlainJson.DecodeUtf8(source.Data), $"{source.Bundle.Name}:{source.Name}",
            BundleAssetResolver.Current, source.Bundle.Name, out var problems);
        if (asset is null) throw new InvalidDataException(string.Join("; ", problems.Messages));
        // Replaces the default name given by the CutsceneAsset constructor.
        asset.Name = source.ShortName;
        return asset;
    }
}
