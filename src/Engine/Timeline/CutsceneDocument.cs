/*
 * Builds a cutscene from JSON text in one downward pass: Read checks the root, ReadTrack makes a
 * track and its clips, and Make turns an entry's type name into an object, whose fields the codec
 * then fills in. Invalid JSON or a wrong format version gives null; problems found further down
 * are recorded while reading goes on. One DocumentProblems and one ValueCodec are handed down
 * through the calls, so messages from the different levels gather in one place.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Timeline;

/// <summary>
/// Reads cutscene documents: {"formatVersion": 1, "duration": fixed seconds (optional),
/// "tracks": [{"type": track kind, "name", "fields": {...}, "clips": [{"type": clip kind,
/// "start", "duration", "displayName", "blendIn", "blendOut", "fields": {... "template": {...}}}]}]}.
/// Kinds are full type names of an allowed assembly (the game's kinds have no namespace); fields
/// are read as in scene documents (assets by {"$bundle", "$asset"}). An unknown kind, field or bad
/// value is reported and left out; the rest loads.
/// </summary>
public static class CutsceneDocument
{
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The cutscene, or null (with the reason among the problems) when the document can't be read.</summary>
    public static CutsceneAsset? Read(string json, string document, IAssetResolver? assets, string ownBundle, out DocumentProblems problems)
    {
        problems = new DocumentProblems(document);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ParseOptions); }
        catch (JsonException e)
        {
            problems.Add("", $"not valid JSON ({e.Message})");
            return null;
        }
        // The elements below are views into doc and can't be read once it is disposed, so values
        // to keep must be taken out within this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind tests come first because TryGetProperty throws on a non-object and
            // TryGetInt32 on a non-number. A fractional version such as 1.5 fails TryGetInt32 and
            // is refused too.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(DocumentFormat.FormatVersion, out var v)
                || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != DocumentFormat.Version)
            {
                problems.Add("", $"not a cutscene document of format version {DocumentFormat.Version}");
                return null;
            }
            var codec = new ValueCodec(problems, assets, ownBundle);
            var asset = new CutsceneAsset();
            // A duration that isn't a number is passed over without a report. Zero or a negative
            // number is stored as it is, and the asset then uses its latest clip end.
            if (root.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number) asset.FixedDuration = d.GetDouble();
            if (!root.TryGetProperty("tracks", out var tracks)) return asset;
            if (tracks.ValueKind != JsonValueKind.Array)
            {
                problems.Add("", "tracks is not an array");
                return asset;
            }
            int ti = 0;
            foreach (var t in tracks.EnumerateArray())
            {
                // The index also advances for a track that is left out, so "track 2" is the third
                // entry of the array whatever happened to the first two.
                var track = ReadTrack(t, $"track {ti++}", codec, problems);
                if (track is not null) asset.Add(track);
            }
            return asset;
        }
    }

    private static CutsceneTrack? ReadTrack(JsonElement t, string where, ValueCodec codec, DocumentProblems problems)
    {
        if (Make<CutsceneTrack>(t, where, problems) is not { } track) return null;
        // Set before where is rebuilt, so later messages carry the authored name; without one the
        // track keeps the name it was created with.
        if (Text(t, "name") is { } name) track.name = name;
        where = $"track '{track.name}'";
        if (t.TryGetProperty(DocumentFormat.Fields, out var fields)) codec.ReadFields(fields, track, where);
        if (!t.TryGetProperty("clips", out var clips)) return track;
        if (clips.ValueKind != JsonValueKind.Array)
        {
            problems.Add(where, "clips is not an array");
            return track;
        }
        int ci = 0;
        foreach (var c in clips.EnumerateArray())
        {
            var clipWhere = $"{where} clip {ci++}";
            if (Make<ClipAsset>(c, clipWhere, problems) is not { } asset) continue;
            var clip = new CutsceneClip
            {
                asset = asset,
                start = Number(c, "start", clipWhere, problems),
                duration = Number(c, "duration", clipWhere, problems),
                displayName = Text(c, "displayName") ?? "",
                blendInDuration = Number(c, "blendIn", clipWhere, problems),
                blendOutDuration = Number(c, "blendOut", clipWhere, problems),
            };
            if (c.TryGetProperty(DocumentFormat.Fields, out var clipFields)) codec.ReadFields(clipFields, asset, $"{clipWhere} '{clip.displayName}'");
            track.Add(clip);
        }
        return track;
    }

    /// <summary>
    /// Callers may call TryGetProperty on the element once this returns non-null, since anything
    /// but an object is refused here. A missing type is looked up as an empty name.
    /// </summary>
    private static T? Make<T>(JsonElement e, string where, DocumentProblems problems) where T : class
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where, $"expected an object, got {ValueCodec.Describe(e)}; left out");
            return null;
        }
        var typeName = Text(e, DocumentFormat.Type) ?? "";
        var type = AuthoredTypes.FindKind(typeName, typeof(T));
        if (type is null)
        {
            problems.Add(where, $"'{typeName}' is not a {typeof(T).Name} kind of an allowed assembly; left out");
            return null;
        }
        return (T)ObjectCloner.CreateRecord(type);
    }

    /// <summary>
    /// An absent key gives 0 silently, while a present but unusable value gives 0 with a report:
    /// "start": -2, "start": "2" and "start": null are all reported.
    /// </summary>
    private static double Number(JsonElement e, string key, string where, DocumentProblems problems)
    {
        if (!e.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0) return d;
        problems.Add(where, $"{key} {v.GetRawText()} is not a number of 0 or more; 0 is used");
        return 0;
    }

    /// <summary>
    /// A value of another kind counts as absent and isn't reported here, so callers choose the
    /// fallback.
    /// </summary>
    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
