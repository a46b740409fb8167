using Engine.Content;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// What the animation asset readers share: the asset is a data-record document of one record
/// type, built into the engine object; what the build leaves out is logged as a warning.
/// </summary>
internal abstract class AnimationDocumentReader<TData> : IAssetReader where TData : class
{
    public abstract string Kind { get; }
    public abstract Type AssetType { get; }
    public abstract IReadOnlyList<string> Extensions { get; }
    public bool NeedsMainThread => true;

    protected abstract object Build(TData data, string name, List<string> problems);

    public object Read(AssetSource source)
    {
        var record = DocumentReader.ReadRecord(PlainJson.DecodeUtf8(source.Data), $"{source.Bundle.Name}:{source.Name}",
            BundleAssetResolver.Current, source.Bundle.Name, out var documentProblems);
        if (record is not TData data)
        {
            throw new InvalidDataException(record is null
                ? string.Join("; ", documentProblems.Messages)
                : $"the document holds a {record.GetType().Name}, not a {typeof(TData).Name}");
        }
        var problems = documentProblems.Messages.ToList();
        var asset = Build(data, source.ShortName, problems);
        if (problems.Count > 0) Log.Warning($"{source.Describe()}: {string.Join("; ", problems)}");
        return asset;
    }
}
