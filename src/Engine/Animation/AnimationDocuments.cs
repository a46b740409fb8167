/*
 * Turns an animation asset's JSON into a typed record through Read, which throws when no record of
 * the wanted type results; Report logs the problems collected for an asset as one warning.
 */
using Engine.Content;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>What the animation readers share: reading the record of a document and reporting what was left out.</summary>
internal static class AnimationDocuments
{
    public static T Read<T>(AssetSource source) where T : class
    {
        var record = DocumentReader.ReadRecord(PlainJson.DecodeUtf8(source.Data), $"{source.Bundle.Name}:{source.Name}",
            BundleAssetResolver.Current, source.Bundle.Name, out var problems);
        if (record is T data)
        {
            // Problems found beside a usable record only warn, so the document still loads.
            if (problems.Messages.Count > 0) Log.Warning(string.Join("; ", problems.Messages));
            return data;
        }
        // A null record throws with the reader's messages, a record of another type with both type
        // names.
        throw new InvalidDataException(record is null
            ? string.Join("; ", problems.Messages)
            : $"the document holds a {record.GetType().Name}, not a {typeof(T).Name}");
    }

    public static void Report(AssetSource source, List<string> problems)
    {
        if (problems.Count > 0) Log.Warning($"{source.Describe()}: {string.Join("; ", problems)}");
    }
}
