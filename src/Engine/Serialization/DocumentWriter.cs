/*
 * Turns live object trees and single records into indented JSON text, and hands back a
 * DocumentProblems with whatever could not be stored. WriteScene makes two passes over the same
 * live roots: AssignIds numbers the tree, then WriteObject emits it, looking the ids up in one
 * shared dictionary. Field values go through a ValueCodec made for the call, which asks that
 * dictionary whether a referenced object belongs to the tree. WriteTemplate is a scene with a
 * single root, and WriteRecord does without ids.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;
using F = Engine.Serialization.DocumentFormat;

namespace Engine.Serialization;

/// <summary>
/// Writes scene, template and data-record documents from objects. Objects and components of the
/// written tree are referred to by local id; other engine objects by the bundle and name the
/// resolver gives them. Before-store hooks run before a component or record is written.
/// </summary>
public static class DocumentWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A template document of one object tree.</summary>
    public static string WriteTemplate(GameObject root, IAssetResolver? assets, out DocumentProblems problems, string document = "template") =>
        WriteScene(new[] { root }, assets, out problems, document);

    /// <summary>A scene document of the given root objects.</summary>
    public static string WriteScene(IEnumerable<GameObject> roots, IAssetResolver? assets, out DocumentProblems problems, string document = "scene")
    {
        problems = new DocumentProblems(document);
        // The list fixes the roots once: they are walked twice, and a lazy sequence could give
        // different objects the second time.
        var rootList = roots.Where(EngineObject.IsAlive).ToList();
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        // Ids must exist before writing starts, because a field may refer to an object that comes
        // later in the document.
        foreach (var r in rootList) AssignIds(r, ids);
        // An object outside the tree gives null here, which sends the codec on to the asset
        // resolver.
        var codec = new ValueCodec(problems, assets, "", idOf: o => ids.TryGetValue(o, out var id) ? id : null);

        using var output = new MemoryStream();
        // The writer buffers its output, so this block has to end, which flushes it, before the
        // stream is read.
        using (var w = new Utf8JsonWriter(output, Options))
        {
            w.WriteStartObject();
            w.WriteNumber(F.FormatVersion, F.Version);
            w.WriteStartArray(F.Objects);
            foreach (var r in rootList) WriteObject(w, r, ids, codec, r.Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(output.ToArray());
    }

    /// <summary>A data-record document of one record (a [Serializable] class or an asset object).</summary>
    public static string WriteRecord(object record, IAssetResolver? assets, out DocumentProblems problems, string document = "record")
    {
        problems = new DocumentProblems(document);
        // Without an id lookup, a live engine object in a field can be stored only as a bundle
        // asset.
        var codec = new ValueCodec(problems, assets, "");
        using var output = new MemoryStream();
        using (var w = new Utf8JsonWriter(output, Options))
        {
            w.WriteStartObject();
            w.WriteNumber(F.FormatVersion, F.Version);
            w.WriteString(F.Type, record.GetType().FullName);
            w.WriteStartObject(F.Fields);
            codec.WriteFields(w, record, "record");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(output.ToArray());
    }

    /// <summary>
    /// Numbers depth first from 1: the object, its components, then its children. A root with a
    /// Transform and one more component takes 1, 2 and 3, and its first child takes 4.
    /// </summary>
    private static void AssignIds(GameObject go, Dictionary<EngineObject, int> ids)
    {
        ids[go] = ids.Count + 1;
        foreach (var c in go._components)
            if (!c._destroyed) ids[c] = ids.Count + 1;
        foreach (var child in go.Transform._children)
            if (!child._destroyed) AssignIds(child.GameObject, ids);
    }

    /// <summary>
    /// Needs an id from AssignIds for whatever it writes, so both must skip the same destroyed
    /// components and children; one let through only here would fail the dictionary lookup.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, GameObject go, Dictionary<EngineObject, int> ids, ValueCodec codec, string path)
    {
        var t = go.Transform;
        w.WriteStartObject();
        w.WriteNumber(F.Id, ids[go]);
        w.WriteString(F.Name, go.Name);
        w.WriteString(F.Tag, go.Tag);
        w.WriteNumber(F.Layer, go.Layer);
        w.WriteBoolean(F.Active, go.ActiveSelf);
        w.WriteStartObject(F.Transform);
        w.WriteNumber(F.Id, ids[t]);
        WriteFloats(w, F.Position, t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        WriteFloats(w, F.Rotation, t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        WriteFloats(w, F.Scale, t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        w.WriteEndObject();
        w.WriteStartArray(F.Components);
        foreach (var c in go._components)
        {
            // The transform sits in the component list, where it got its id, but it already has
            // its own block above.
            if (c is Transform || c._destroyed) continue;
            w.WriteStartObject();
            w.WriteNumber(F.Id, ids[c]);
            w.WriteString(F.Type, c.GetType().FullName);
            if (c is Behaviour b) w.WriteBoolean(F.Enabled, b._enabled);
            w.WriteStartObject(F.Fields);
            codec.WriteFields(w, c, $"object '{path}' component '{c.GetType().FullName}'");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray(F.Children);
        // The path grows by one name per level, as in Root/Arm/Hand, and serves only to say where
        // a problem is.
        foreach (var child in t._children)
            if (!child._destroyed) WriteObject(w, child.GameObject, ids, codec, path + "/" + child.GameObject.Name);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
