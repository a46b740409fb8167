/*
 * Has DocumentReader build an object tree from the document's text, on the main thread because
 * that makes engine objects; when no root results, the collected problems become the exception's
 * message.
 */
using Engine.Core;
using Engine.Serialization;

namespace Engine.Content.Readers;

/// <summary>Object template documents (".prefab") become template object trees, outside every scene.</summary>
internal sealed class TemplateReader : IAssetReader
{
    public string Kind => "GameObject";
    public Type AssetType => typeof(GameObject);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".prefab" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var root = DocumentReader.ReadTemplate(PlainJson.DecodeUtf8(source.Data), $"{source.Bundle.Name}:{source.Name}",
            BundleAssetResolver.Current, source.Bundle.Name, out var problems);
        return root ?? throw new InvalidDataException(string.Join("; ", problems.Messages));
    }
}
