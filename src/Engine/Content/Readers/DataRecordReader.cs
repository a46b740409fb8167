/*
 * Hands the document's text to DocumentReader with a "bundle:asset" label and the current bundle
 * resolver, and turns a null result into an exception that joins the collected problems.
 */
using Engine.Serialization;

namespace Engine.Content.Readers;

/// <summary>Data-record documents (".asset") become instances of the record type they name.</summary>
internal sealed class DataRecordReader : IAssetReader
{
    public string Kind => "DataRecord";
    /// <summary>
    /// Only object, since the document itself names the record's type.
    /// </summary>
    public Type AssetType => typeof(object);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".asset" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var record = DocumentReader.ReadRecord(PlainJson.DecodeUtf8(source.Data), $"{source.Bundle.Name}:{source.Name}",
            BundleAssetResolver.Current, source.Bundle.Name, out var problems);
        return record ?? throw new InvalidDataException(string.Join("; ", problems.Messages));
    }
}
