using System.Text;
using Engine.Core;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Serialization;

/// <summary>
/// JSON for plain records, on System.Text.Json, by fields: public fields and serialize-marked
/// non-public fields are the keys (properties are not). Missing keys keep the field's default,
/// unknown keys are ignored, enums are numbers.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    /// <summary>The record's JSON text.</summary>
    public static string ToJson(object? value, bool prettyPrint = false)
    {
        if (value == null) return string.Empty;
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? Indented : Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new PlainJsonException($"cannot write {value.GetType().Name} as JSON: {e.Message}", e);
        }
    }

    /// <summary>A new record read from the text; null for an empty text or "null".</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    /// <summary>A new record of the type read from the text; null for an empty text or "null".</summary>
    public static object? FromJson(string json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new PlainJsonException($"cannot read {type.Name} from JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads the text into an existing record: keys present in the text overwrite fields.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        var read = FromJson(json, target.GetType());
        if (read == null) return;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
        foreach (var field in AuthoredFields.Of(target.GetType()))
            if (doc.RootElement.TryGetProperty(field.Name, out _)) field.SetValue(target, field.GetValue(read));
    }

    /// <summary>Reads without throwing: the record, or null with the error text.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (PlainJsonException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>UTF-8 bytes to text, dropping a byte-order mark.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseFields);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            WriteIndented = indented,
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void UseFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsPrimitive) return;
        info.Properties.Clear();
        foreach (var field in AuthoredFields.Of(info.Type))
        {
            var f = field;
            var property = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            property.Get = o => f.GetValue(o);
            property.Set = (o, v) => f.SetValue(o, v);
            info.Properties.Add(property);
        }
        if (info.CreateObject == null && !info.Type.IsValueType && info.Type.GetConstructor(Type.EmptyTypes) == null)
            info.CreateObject = () => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(info.Type);
    }
}
