/*
 * Wraps the entry's bytes as they are; UTF-8 decoding waits until the asset's text is first asked
 * for, so binary content passes through here unchanged.
 */
namespace Engine.Content.Readers;

/// <summary>Text and bytes files become <see cref="TextAsset"/>s.</summary>
internal sealed class TextAssetReader : IAssetReader
{
    public string Kind => "TextAsset";
    public Type AssetType => typeof(TextAsset);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".txt", ".bytes", ".lua.bytes", ".json", ".xml", ".csv", ".lua", ".mo" };
    public bool NeedsMainThread => false;
    public object Read(AssetSource source) => new TextAsset(source.Data);
}
