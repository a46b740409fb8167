/*
 * Converts field values to and from JSON by reflection over authored fields. Writing goes from
 * WriteFields to WriteValue, which picks the JSON form from the runtime value and calls
 * WriteFields again for nested records. Reading mirrors this with ReadFields, TryRead and
 * ReadValue, which pick from the declared type instead. Data that does not fit is reported through
 * Fail to the shared DocumentProblems, and the false it returns lets the caller keep or substitute
 * a value. References depend on the lookups given to the constructor, so an instance belongs to
 * one document's ids.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Maths;

namespace Engine.Serialization;

/// <summary>
/// Authored values to and from document JSON: numbers, booleans, strings, enums (written by name,
/// read by name or number), vectors and quaternions as arrays, colours as arrays (or "#RRGGBBAA"),
/// arrays and lists, records and structs as objects of their authored fields, references to
/// objects of the same document as {"$ref": id} and to assets as {"$bundle": b, "$asset": n}.
/// </summary>
internal sealed class ValueCodec
{
    /// <summary>
    /// Counts records inside records; lists pass the depth on unchanged. Fields of the outermost
    /// object are at depth 0, so ten nested records fit and the eleventh is refused. The limit also
    /// ends the walk through a record that contains itself.
    /// </summary>
    private const int MaxDepth = 10;

    /// <summary>
    /// Shared with the caller, who reads the collected problems after the codec is done.
    /// </summary>
    private readonly DocumentProblems _problems;
    private readonly IAssetResolver? _assets;
    /// <summary>
    /// The bundle meant by an asset reference that has no "$bundle" text.
    /// </summary>
    private readonly string _ownBundle;
    /// <summary>
    /// Used in reading, to find the object for a "$ref" id. Without it, a "$ref" is reported as not
    /// held by the document.
    /// </summary>
    private readonly Func<int, EngineObject?>? _byId;
    /// <summary>
    /// Used in writing: the id of an object inside the document, or null for one outside it.
    /// </summary>
    private readonly Func<EngineObject, int?>? _idOf;

    public ValueCodec(DocumentProblems problems, IAssetResolver? assets, string ownBundle,
        Func<int, EngineObject?>? byId = null, Func<EngineObject, int?>? idOf = null)
    {
        _problems = problems;
        _assets = assets;
        _ownBundle = ownBundle;
        _byId = byId;
        _idOf = idOf;
    }

    // ----- writing -----

    /// <summary>Writes the authored fields of an object as JSON properties (the caller opens the object).</summary>
    public void WriteFields(Utf8JsonWriter w, object target, string where, int depth = 0)
    {
        // The hook runs before the fields are fetched, so values it prepares are the ones stored.
        // Nested records get theirs too, since they come back through this method.
        if (target is IAuthoredCallbacks hooks) World.RunGuarded(hooks.OnBeforeStore);
        foreach (var f in AuthoredFields.Of(target.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(target), f.FieldType, $"{where} field '{f.Name}'", depth);
        }
    }

    /// <summary>
    /// Chooses by the runtime type of the value; the declared type serves only to find the element
    /// type of a list. A value that matches no case is taken for a record.
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, object? value, Type type, string where, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteFloat(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum e:
                // A flags combination without a name of its own, such as 3 made of bits 1 and 2,
                // goes out as the number 3, which IsEnumValue accepts on reading.
                var name = Enum.GetName(e.GetType(), e);
                if (name != null) w.WriteStringValue(name);
                else w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            // Widening to long lets one call cover these types. ulong has its own case because its
            // upper half does not fit in a long.
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteFloats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color col: WriteFloats(w, col.R, col.G, col.B, col.A); return;
            case Color32 c32:
                w.WriteStartArray();
                w.WriteNumberValue(c32.R); w.WriteNumberValue(c32.G); w.WriteNumberValue(c32.B); w.WriteNumberValue(c32.A);
                w.WriteEndArray();
                return;
            // Must be caught before the record fallback, or the referenced object would be written
            // out in full in place of a reference.
            case EngineObject eo: WriteReference(w, eo, where); return;
            case IList list:
                var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
                w.WriteStartArray();
                for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], element, $"{where}[{i}]", depth);
                w.WriteEndArray();
                return;
        }
        // Tested only once the value is known to be a record, so plain values, lists and
        // references are still written at the limit.
        if (depth >= MaxDepth)
        {
            _problems.Add(where, $"records nest deeper than {MaxDepth} levels; written as null");
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        WriteFields(w, value, where, depth + 1);
        w.WriteEndObject();
    }

    /// <summary>
    /// Tries the document first and bundle assets second, so an object that is both is stored as a
    /// local "$ref". A target that is no longer alive becomes null without a problem; a live one
    /// that can't be named becomes null with one.
    /// </summary>
    private void WriteReference(Utf8JsonWriter w, EngineObject target, string where)
    {
        if (!EngineObject.IsAlive(target))
        {
            w.WriteNullValue();
            return;
        }
        if (_idOf?.Invoke(target) is int id)
        {
            w.WriteStartObject();
            w.WriteNumber("$ref", id);
            w.WriteEndObject();
            return;
        }
        // A component the resolver doesn't know may be named through its object, but only if that
        // object has no parent: ReadReference loads the template and looks for the component on
        // its root.
        if (_assets != null && (_assets.TryIdentify(target, out var bundle, out var asset) ||
            (target is Component c && c.Transform.Parent is null && _assets.TryIdentify(c.GameObject, out bundle, out asset))))
        {
            w.WriteStartObject();
            w.WriteString("$bundle", bundle);
            w.WriteString("$asset", asset);
            w.WriteEndObject();
            return;
        }
        _problems.Add(where, $"refers to '{target.Name}' ({target.GetType().Name}), which is neither in the document nor a bundle asset; written as null");
        w.WriteNullValue();
    }

    /// <summary>
    /// Utf8JsonWriter refuses NaN and the infinities as numbers, so they become the texts that
    /// ReadReal and TryReal accept.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, double v)
    {
        if (double.IsNaN(v)) w.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(v)) w.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(v)) w.WriteStringValue("-Infinity");
        else w.WriteNumberValue(v);
    }

    /// <summary>
    /// Finite values stay float to keep their short text: 0.1f gives 0.1, but widened to double it
    /// would give 0.10000000149011612. The cast in the other branch selects the double overload;
    /// without it the method would call itself without end.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else WriteFloat(w, (double)v);
    }

    /// <summary>
    /// Goes through WriteFloat for each component, so a NaN in a vector is stored as text too.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteFloat(w, v);
        w.WriteEndArray();
    }

    // ----- reading -----

    /// <summary>
    /// Sets the fields named in a JSON object on the target. Unknown fields and bad values are
    /// reported and skipped; fields the JSON leaves out keep their values.
    /// </summary>
    public void ReadFields(JsonElement json, object target, string where, int depth = 0)
    {
        // Returning here also skips OnAfterLoad, as no field was read.
        if (json.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(where, $"expected an object of fields, got {Describe(json)}");
            return;
        }
        var fields = AuthoredFields.Of(target.GetType());
        // Keys are applied in document order, so if one appears twice, the last readable value
        // stays.
        foreach (var p in json.EnumerateObject())
        {
            var field = FindField(fields, p.Name);
            if (field == null)
            {
                _problems.Add(where, $"{target.GetType().FullName} has no authored field '{p.Name}'");
                continue;
            }
            var fieldWhere = $"{where} field '{field.Name}'";
            // A failed read has already been reported, and the field is left as it was.
            if (TryRead(p.Value, field.FieldType, fieldWhere, depth, out var value))
                field.SetValue(target, value);
        }
        // Runs after the fields are set. Nested records have had their own call by then, because
        // they are read through this method on the way.
        if (target is IAuthoredCallbacks hooks) World.RunGuarded(hooks.OnAfterLoad);
    }

    /// <summary>
    /// Searches from the end, so if two fields share a name, as a class and its base may, the later
    /// one in the list gets the value.
    /// </summary>
    private static FieldInfo? FindField(IReadOnlyList<FieldInfo> fields, string name)
    {
        for (int i = fields.Count - 1; i >= 0; i--)
            if (fields[i].Name == name) return fields[i];
        return null;
    }

    /// <summary>
    /// Turns exceptions from number readers and conversions into a problem and false. For a byte
    /// field, 300 passes GetInt64 but ChangeType throws OverflowException; 1.5 already makes
    /// GetInt64 throw FormatException. Either way one bad value does not end the document.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string where, int depth, out object? value)
    {
        value = null;
        try
        {
            return ReadValue(json, type, where, depth, out value);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            return Fail(where, $"expected {TypeName(type)}, got {Describe(json)} ({e.Message})");
        }
    }

    /// <summary>
    /// The order of the tests matters. bool, float and double are primitive types, so they must be
    /// handled before the whole-number branch; vectors and colours are structs, so they must come
    /// before the record branch. Call it through TryRead, which catches what the conversions throw.
    /// </summary>
    private bool ReadValue(JsonElement json, Type type, string where, int depth, out object? value)
    {
        value = null;
        // Unwrapped first, so null is a proper value for int? while the next check refuses it for
        // int.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            type = nullable;
        }
        if (json.ValueKind == JsonValueKind.Null)
        {
            // For a class type null counts as read, so it clears the field and does not leave the
            // old value.
            if (!type.IsValueType) return true;
            return Fail(where, $"expected {TypeName(type)}, got null");
        }
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) return Mismatch(where, type, json);
            value = json.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Mismatch(where, type, json);
            value = json.GetBoolean();
            return true;
        }
        if (type.IsEnum) return ReadEnum(json, type, where, out value);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ReadReal(json, type, where, out value);
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            if (json.ValueKind != JsonValueKind.Number) return Mismatch(where, type, json);
            // ulong is read directly, since values above long.MaxValue would not pass GetInt64.
            // The other types go through long, and ChangeType throws when the number is out of
            // their range.
            value = type == typeof(ulong) ? json.GetUInt64() : Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture);
            return true;
        }
        if (type == typeof(char))
        {
            var s = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
            // Exactly one UTF-16 unit is needed, so an empty text or a surrogate pair is a
            // mismatch.
            if (s is not { Length: 1 }) return Mismatch(where, type, json);
            value = s[0];
            return true;
        }
        if (type == typeof(Vector2)) return ReadFloats(json, type, 2, where, f => new Vector2(f[0], f[1]), out value);
        if (type == typeof(Vector3)) return ReadFloats(json, type, 3, where, f => new Vector3(f[0], f[1], f[2]), out value);
        if (type == typeof(Vector4)) return ReadFloats(json, type, 4, where, f => new Vector4(f[0], f[1], f[2], f[3]), out value);
        if (type == typeof(Quaternion)) return ReadFloats(json, type, 4, where, f => new Quaternion(f[0], f[1], f[2], f[3]), out value);
        if (type == typeof(Color)) return ReadColor(json, where, out value);
        if (type == typeof(Color32))
        {
            if (json.ValueKind == JsonValueKind.Array)
            {
                // The numbers are fetched as floats so they can be checked before the cast to
                // byte. -1, 256 and 0.5 are refused, and so is NaN, which never equals its own
                // floor.
                if (!ReadFloats(json, type, 4, where, f => f, out var raw)) return false;
                var b = (float[])raw!;
                if (b.Any(v => v < 0 || v > 255 || v != MathF.Floor(v))) return Fail(where, "colour bytes must be whole numbers from 0 to 255");
                value = new Color32((byte)b[0], (byte)b[1], (byte)b[2], (byte)b[3]);
                return true;
            }
            // Text takes the route through Color and back: in #FF8000 the green byte 128 becomes
            // 128/255, and ToByte rounds it to 128 again.
            if (!ReadColor(json, where, out var c)) return false;
            var col = (Color)c!;
            value = new Color32(ToByte(col.R), ToByte(col.G), ToByte(col.B), ToByte(col.A));
            return true;
        }
        // Placed before the record branch so that an engine object is looked up, not built from
        // fields.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(json, type, where, out value);
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return ReadList(json, type, where, depth, out value);
        // Stands after the list branch, as in WriteValue: at the limit a list is still read and a
        // record is not.
        if (depth >= MaxDepth) return Fail(where, $"records nest deeper than {MaxDepth} levels");
        if (type.IsValueType || AuthoredFields.IsRecordType(type))
        {
            if (json.ValueKind != JsonValueKind.Object) return Mismatch(where, type, json);
            // A struct is boxed here, so ReadFields sets the fields of this one box and not of a
            // copy. Fields missing from the JSON keep what the new instance starts with, and a bad
            // field inside is reported without failing the record.
            var record = type.IsValueType ? Activator.CreateInstance(type)! : CreateRecord(type);
            ReadFields(json, record, where, depth + 1);
            value = record;
            return true;
        }
        return Fail(where, $"{TypeName(type)} is not a type a document can hold");
    }

    private bool ReadEnum(JsonElement json, Type type, string where, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!IsEnumValue(json, type, out var number))
                return Fail(where, $"{Describe(json)} is not a value of {TypeName(type)}");
            value = Enum.ToObject(type, number);
            return true;
        }
        // Enum.TryParse also takes digits as text, so a text such as "2" or "-1" is turned away by
        // its first character; it would otherwise miss the check made on numbers above. TryParse
        // has to come first, as it fails on an empty text before index 0 is touched. Names are
        // case-sensitive.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var parsed)
            && !char.IsDigit(json.GetString()![0]) && json.GetString()![0] != '-')
        {
            value = parsed;
            return true;
        }
        return Fail(where, $"{Describe(json)} is not a value of {TypeName(type)}");
    }

    /// <summary>
    /// Whether a number is a value of the enum: within its underlying type, and one of its named
    /// values (for a flags enum, made only of the bits its named values use).
    /// </summary>
    private static bool IsEnumValue(JsonElement json, Type type, out object number)
    {
        var underlying = Enum.GetUnderlyingType(type);
        number = 0;
        if (underlying == typeof(ulong))
        {
            if (!json.TryGetUInt64(out var u)) return false;
            number = u;
        }
        else
        {
            if (!json.TryGetInt64(out var l)) return false;
            try
            {
                // Enum.IsDefined wants the exact underlying type and throws for another. The
                // conversion also finds numbers out of range, such as 300 for an enum stored as
                // byte.
                number = Convert.ChangeType(l, underlying, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        if (Enum.IsDefined(type, number)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // A flags value need not be named, only made of known bits. With named values 1, 2 and 4,
        // known is 7: 5 leaves nothing over and passes, while 8 leaves 8 and fails. Zero passes
        // even when it has no name.
        ulong bits = ToBits(number), known = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) known |= ToBits(v);
        return (bits & ~known) == 0;
    }

    /// <summary>
    /// Signed values are extended to 64 bits, so -1 sets all of them whatever the width of the
    /// enum. Both sides of the mask test go through here and so compare alike.
    /// </summary>
    private static ulong ToBits(object number) => number switch
    {
        ulong u => u,
        long l => unchecked((ulong)l),
        _ => unchecked((ulong)Convert.ToInt64(number, CultureInfo.InvariantCulture)),
    };

    private bool ReadReal(JsonElement json, Type type, string where, out object? value)
    {
        value = null;
        double d;
        if (json.ValueKind == JsonValueKind.Number) d = json.GetDouble();
        else if (json.ValueKind == JsonValueKind.String && json.GetString() is "NaN" or "Infinity" or "-Infinity")
            d = double.Parse(json.GetString()!, CultureInfo.InvariantCulture);
        else return Mismatch(where, type, json);
        // decimal is read again from the JSON and not cast from d, which would lose digits beyond
        // a double's precision. For the text "NaN" GetDecimal throws, and TryRead reports it.
        value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)json.GetDecimal();
        return true;
    }

    /// <summary>
    /// The array must have exactly count items, and the first bad one refuses the whole value, so
    /// make gets a full array and can index it without checks.
    /// </summary>
    private bool ReadFloats(JsonElement json, Type type, int count, string where, Func<float[], object> make, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            return Fail(where, $"expected {TypeName(type)} as an array of {count} numbers, got {Describe(json)}");
        var f = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!ReadReal(item, typeof(float), where, out var v)) return false;
            f[i++] = (float)v!;
        }
        value = make(f);
        return true;
    }

    /// <summary>
    /// Takes text, three numbers or four numbers. Other kinds of JSON fall through to the
    /// four-number read, which reports them.
    /// </summary>
    private bool ReadColor(JsonElement json, string where, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                // Six digits lack alpha, so they move up a byte and get full alpha: #FF8000
                // becomes FF8000FF, which gives red 1, green 128/255, blue 0 and alpha 1.
                if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
                value = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }
            return Fail(where, $"colour text '{s}' is not #RRGGBB or #RRGGBBAA");
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
            return ReadFloats(json, typeof(Color), 3, where, f => new Color(f[0], f[1], f[2], 1f), out value);
        return ReadFloats(json, typeof(Color), 4, where, f => new Color(f[0], f[1], f[2], f[3]), out value);
    }

    /// <summary>
    /// Rounds where a plain cast would cut off: 0.5 gives 127.5 and then 128, since MathF.Round
    /// takes ties to the even number.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// "$ref" is tried first, and when it is present "$asset" is not looked at. JSON null does not
    /// get this far, because ReadValue has already accepted it.
    /// </summary>
    private bool ReadReference(JsonElement json, Type type, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object) return Mismatch(where, type, json);
        if (json.TryGetProperty("$ref", out var idElement))
        {
            if (idElement.ValueKind != JsonValueKind.Number || !idElement.TryGetInt32(out var id))
                return Fail(where, $"reference id {Describe(idElement)} is not a whole number");
            var target = _byId?.Invoke(id);
            if (target is null) return Fail(where, $"refers to #{id}, which the document does not hold");
            // An id can lead to an object of another kind, which the field could not hold, so the
            // type is tested before it is handed on.
            if (!type.IsInstanceOfType(target))
                return Fail(where, $"refers to #{id}, a {target.GetType().Name}, where {TypeName(type)} is needed");
            value = target;
            return true;
        }
        if (json.TryGetProperty("$asset", out var assetElement) && assetElement.ValueKind == JsonValueKind.String)
        {
            var bundle = json.TryGetProperty("$bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : _ownBundle;
            var name = assetElement.GetString()!;
            if (_assets == null) return Fail(where, $"refers to asset '{name}' of bundle '{bundle}', but assets can't be loaded here");
            // A component-typed reference names a template; it resolves to that component on its root.
            bool component = typeof(Component).IsAssignableFrom(type);
            var asset = _assets.Load(bundle, name, component ? typeof(GameObject) : type, out var error);
            if (asset == null) return Fail(where, error ?? $"asset '{name}' of bundle '{bundle}' was not found");
            if (component)
            {
                asset = (asset as GameObject)?.GetComponent(type);
                if (asset == null) return Fail(where, $"asset '{name}' of bundle '{bundle}' has no {TypeName(type)} on its root");
            }
            // Load returns a plain object, so the type is tested before the asset can reach a
            // field.
            if (!type.IsInstanceOfType(asset)) return Fail(where, $"asset '{name}' of bundle '{bundle}' is a {asset.GetType().Name}, not {TypeName(type)}");
            value = asset;
            return true;
        }
        return Fail(where, $"expected a reference ({{\"$ref\": id}} or {{\"$bundle\", \"$asset\"}}), got {Describe(json)}");
    }

    /// <summary>
    /// Keeps positions: an element that can't be read is reported and replaced by its type's
    /// default, and the list still counts as read. [1, "x", 3] for a list of int gives 1, 0, 3 and
    /// one problem, at index 1.
    /// </summary>
    private bool ReadList(JsonElement json, Type type, string where, int depth, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array) return Mismatch(where, type, json);
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (ReadPrimitiveArray(json, element, where) is { } primitives)
        {
            // For a list, the array is the single constructor argument, so List<T> copies its
            // items from it.
            value = type.IsArray ? primitives : Activator.CreateInstance(type, primitives);
            return true;
        }
        var items = new List<object?>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The depth is passed on as it is, since a list is not a record level.
            items.Add(TryRead(item, element, $"{where}[{i}]", depth, out var v) ? v : DefaultOf(element));
            i++;
        }
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            value = array;
        }
        else
        {
            // The number is the list's capacity, not its length; Add then fills it.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return true;
    }

    /// <summary>A typed array read element by element without boxing, for arrays and lists of numbers and booleans; null for other element types.</summary>
    private Array? ReadPrimitiveArray(JsonElement json, Type element, string where)
    {
        // The kind is tested first because TryGetInt32 and its relatives throw on anything but a
        // number, and no handler surrounds a single element here. A number that doesn't fit, such
        // as 1.5, just gives false.
        if (element == typeof(int)) return ReadArray(json, where, element, static (JsonElement e, out int v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v); });
        if (element == typeof(float)) return ReadArray(json, where, element, static (JsonElement e, out float v) => { var ok = TryReal(e, out var d); v = (float)d; return ok; });
        if (element == typeof(double)) return ReadArray(json, where, element, static (JsonElement e, out double v) => TryReal(e, out v));
        if (element == typeof(long)) return ReadArray(json, where, element, static (JsonElement e, out long v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out v); });
        if (element == typeof(byte)) return ReadArray(json, where, element, static (JsonElement e, out byte v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetByte(out v); });
        if (element == typeof(short)) return ReadArray(json, where, element, static (JsonElement e, out short v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt16(out v); });
        if (element == typeof(ushort)) return ReadArray(json, where, element, static (JsonElement e, out ushort v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetUInt16(out v); });
        if (element == typeof(uint)) return ReadArray(json, where, element, static (JsonElement e, out uint v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out v); });
        if (element == typeof(ulong)) return ReadArray(json, where, element, static (JsonElement e, out ulong v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out v); });
        if (element == typeof(sbyte)) return ReadArray(json, where, element, static (JsonElement e, out sbyte v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetSByte(out v); });
        if (element == typeof(bool)) return ReadArray(json, where, element, static (JsonElement e, out bool v) => { v = e.ValueKind == JsonValueKind.True; return e.ValueKind is JsonValueKind.True or JsonValueKind.False; });
        return null;
    }

    /// <summary>
    /// Func can't describe an out parameter, so the readers need a delegate type of their own.
    /// </summary>
    private delegate bool ElementReader<T>(JsonElement json, out T value);

    /// <summary>
    /// Reads straight into the array slots. A failed element gets a problem under its own index and
    /// does not stop the rest, which matches the slower path in ReadList.
    /// </summary>
    private T[] ReadArray<T>(JsonElement json, string where, Type element, ElementReader<T> read)
    {
        var array = new T[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!read(item, out array[i]))
            {
                // Resets the slot whatever the reader left in it, so a failed element has the
                // default value.
                array[i] = default!;
                Fail($"{where}[{i}]", $"expected {TypeName(element)}, got {Describe(item)}");
            }
            i++;
        }
        return array;
    }

    /// <summary>
    /// Accepts the same numbers and texts as ReadReal, but only returns false on a mismatch, so
    /// that ReadArray can report it with the element's index.
    /// </summary>
    private static bool TryReal(JsonElement json, out double value)
    {
        value = 0;
        if (json.ValueKind == JsonValueKind.Number) return json.TryGetDouble(out value);
        if (json.ValueKind == JsonValueKind.String && json.GetString() is "NaN" or "Infinity" or "-Infinity")
        {
            value = double.Parse(json.GetString()!, CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Stands in for an unreadable list element. For a nullable type such as int?, CreateInstance
    /// itself gives null.
    /// </summary>
    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    internal static object CreateRecord(Type type)
    {
        try
        {
            // Private constructors count too. When there is none without parameters, the handler
            // below makes an instance with no constructor run, so field initialisers are skipped
            // and fields start as zero or null.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    private bool Mismatch(string where, Type type, JsonElement json) => Fail(where, $"expected {TypeName(type)}, got {Describe(json)}");

    /// <summary>
    /// Returns false so that a reading method can report and leave in one statement.
    /// </summary>
    private bool Fail(string where, string problem)
    {
        _problems.Add(where, problem);
        return false;
    }

    /// <summary>
    /// Puts the JSON value into words for problem texts. Numbers are quoted as the document spells
    /// them, so 1e3 is not turned into 1000.
    /// </summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {json.GetRawText()}",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps problem texts readable: a text of 41 characters or more is cut to its first 40 plus
    /// three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Primitives and strings go by their short name, as in "a Int32"; other types carry their
    /// namespace, so that two of the same name can be told apart.
    /// </summary>
    private static string TypeName(Type t) => t.IsPrimitive || t == typeof(string) ? $"a {t.Name}" : $"a {t.FullName}";
}
