/*
 * Turns records into JSON object text and back through small helper methods. A record calls Write
 * with a callback that adds its members to the writer, or Read with a callback that picks members
 * off the root element. The reading helpers take their target by ref, so a missing key leaves the
 * field at its earlier value.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tavrin;

/// <summary>
/// The channel records' JSON text forms: keys in field order, absent texts written as "", absent
/// text arrays as [], numbers plain; reading fills the keys present and ignores the others.
/// </summary>
internal static class RecordJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as Chinese letters and &amp; as they are; quotes
    /// and backslashes are still escaped.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    public static string Write(bool indented, Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, indented ? Indented : Compact))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        // The inner using has disposed the writer by now, which flushes its buffer; reading the
        // stream sooner could lose text.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Text(this Utf8JsonWriter w, string name, string? value) => w.WriteString(name, value ?? string.Empty);

    public static void Texts(this Utf8JsonWriter w, string name, string[]? values)
    {
        w.WriteStartArray(name);
        foreach (var v in values ?? [])
            w.WriteStringValue(v ?? string.Empty);
        w.WriteEndArray();
    }

    /// <summary>Parses a JSON object and hands its root to the reader; a text that is not JSON raises the reader's error.</summary>
    public static T Read<T>(string json, Func<JsonElement, T> read)
    {
        // Null becomes empty text, which Parse rejects with a JsonException. The document is
        // disposed on return, so the callback must copy values out and keep no element.
        using var doc = JsonDocument.Parse(json ?? string.Empty);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("a record's JSON form is an object, not " + doc.RootElement.ValueKind);
        return read(doc.RootElement);
    }

    public static void Text(this JsonElement e, string name, ref string? field)
    {
        if (e.TryGetProperty(name, out var v))
            field = v.ValueKind == JsonValueKind.Null ? null : v.GetString();
    }

    public static void TextOrEmpty(this JsonElement e, string name, ref string field)
    {
        if (e.TryGetProperty(name, out var v))
            field = v.ValueKind == JsonValueKind.Null ? string.Empty : v.GetString() ?? string.Empty;
    }

    /// <summary>
    /// Unlike in the text helpers, a JSON null throws here; so does 1.5 or 3000000000, which is no
    /// 32-bit integer.
    /// </summary>
    public static void Int(this JsonElement e, string name, ref int field)
    {
        if (e.TryGetProperty(name, out var v))
            field = v.GetInt32();
    }

    public static void Bool(this JsonElement e, string name, ref bool field)
    {
        if (e.TryGetProperty(name, out var v))
            field = v.GetBoolean();
    }

    public static void Texts(this JsonElement e, string name, ref string[]? field)
    {
        // The array is complete before the assignment, so an element of the wrong kind throws and
        // leaves the field unchanged.
        if (e.TryGetProperty(name, out var v))
            field = v.ValueKind == JsonValueKind.Null ? null : v.EnumerateArray().Select(x => x.GetString() ?? string.Empty).ToArray();
    }
}
