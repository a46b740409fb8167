/*
 * Turns JSON text into live engine objects and data records. The public readers all pass through
 * Parse and CheckVersion first. For scenes and templates, Read then walks the objects array with
 * MakeObject, which recurses into children and hands component entries to MakeComponent. That walk
 * shares an id map and a queue of unread fields, both new for each call, and the queue is worked
 * off only once the last root stands. Faults gather in the DocumentProblems given to the caller,
 * so a non-null result can still have problems to report.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using F = Engine.Serialization.DocumentFormat;

namespace Engine.Serialization;

/// <summary>
/// Makes objects from scene, template and data-record documents. The whole object tree is made
/// first, then the authored fields are filled (so references by local id reach objects anywhere
/// in the document), then the after-load hooks run. An unknown type, an unknown field or a value
/// of the wrong type is reported (document, object path, field) and skipped; the rest loads. A
/// document that can't be read at all gives null and no objects.
/// </summary>
public static class DocumentReader
{
    /// <summary>
    /// JsonDocument accepts Skip but not Allow for comments: its element tree has no place to keep
    /// them.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>A template (an object tree outside every scene) from a document with one root object.</summary>
    public static GameObject? ReadTemplate(string json, string document, IAssetResolver? assets, string ownBundle, out DocumentProblems problems)
    {
        var roots = Read(json, document, assets, ownBundle, out problems, template: true);
        if (roots == null) return null;
        // Counts the roots that were made, not the entries: one that is not a JSON object is
        // reported by MakeObject and adds no root. So [5, {...}] passes with one root and one
        // problem, while an empty array or two objects end here.
        if (roots.Count != 1)
        {
            problems.Add("", $"a template holds exactly one root object, this one holds {roots.Count}");
            // The caller gets null and so could never release these trees itself.
            foreach (var r in roots) r.DestroyNow();
            return null;
        }
        return roots[0];
    }

    /// <summary>
    /// The root objects of a scene document, placed in the scene that new objects join (the scene
    /// being loaded, during a scene load). Null, with nothing placed, when the document can't be read.
    /// </summary>
    public static IReadOnlyList<GameObject>? ReadScene(string json, string document, IAssetResolver? assets, string ownBundle, out DocumentProblems problems)
    {
        var roots = Read(json, document, assets, ownBundle, out problems, template: false);
        if (roots == null) return null;
        var scene = World.Current.SceneForNewObjects;
        // Placement comes last, after Read has filled the fields, so a document that fails has not
        // touched the scene's root list.
        foreach (var root in roots)
        {
            // Without a scene to join, the roots are still returned, just not placed.
            if (scene is null) break;
            root._scene = scene;
            scene.Roots.Add(root);
            // Runs after the root has its scene and is listed there. MakeObject wrote the active
            // flags straight to their fields, and this is the one refresh that follows.
            World.Current.RefreshActive(root);
        }
        return roots;
    }

    /// <summary>A data record from a document naming its type; null when the type is not an allowed record type.</summary>
    public static object? ReadRecord(string json, string document, IAssetResolver? assets, string ownBundle, out DocumentProblems problems)
    {
        problems = new DocumentProblems(document);
        using var doc = Parse(json, problems);
        if (doc == null || !CheckVersion(doc.RootElement, problems)) return null;
        var root = doc.RootElement;
        // A missing or non-string type becomes an empty name, which FindDataRecord answers with
        // null, so it ends in the same report as an unknown type.
        var typeName = root.TryGetProperty(F.Type, out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        var type = AuthoredTypes.FindDataRecord(typeName);
        if (type == null)
        {
            problems.Add("", $"'{typeName}' is not a data-record type of an allowed assembly");
            return null;
        }
        var record = ValueCodec.CreateRecord(type);
        // A document without fields is valid and gives the record as CreateRecord made it. The
        // codec gets no id lookup here, since a record document holds no objects to refer to.
        if (root.TryGetProperty(F.Fields, out var fields))
            new ValueCodec(problems, assets, ownBundle).ReadFields(fields, record, "record");
        return record;
    }

    /// <summary>
    /// Gives null after recording the syntax error. The caller owns the document and must keep it
    /// undisposed while any element taken from it is in use.
    /// </summary>
    private static JsonDocument? Parse(string json, DocumentProblems problems)
    {
        try
        {
            return JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            problems.Add("", $"not valid JSON ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The object test has to come first, because TryGetProperty throws on an element of another
    /// kind. The version must be the JSON number 1: the string "1", 1.5 and 2 are refused, and the
    /// message shows the raw text found.
    /// </summary>
    private static bool CheckVersion(JsonElement root, DocumentProblems problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add("", "the document is not a JSON object");
            return false;
        }
        if (!root.TryGetProperty(F.FormatVersion, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != F.Version)
        {
            problems.Add("", $"format version {(root.TryGetProperty(F.FormatVersion, out var shown) ? shown.GetRawText() : "missing")} is not {F.Version}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// A component whose fields wait for the second pass. Fields is a view into the parsed
    /// document, not a copy, so it must be read before Read disposes that document.
    /// </summary>
    private sealed class Pending
    {
        public required Component Component;
        public required JsonElement Fields;
        public required string Where;
    }

    private static List<GameObject>? Read(string json, string document, IAssetResolver? assets, string ownBundle, out DocumentProblems problems, bool template)
    {
        problems = new DocumentProblems(document);
        // Stays open for both passes, since the queued field elements point into it.
        using var doc = Parse(json, problems);
        if (doc == null || !CheckVersion(doc.RootElement, problems)) return null;
        if (!doc.RootElement.TryGetProperty(F.Objects, out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            problems.Add("", $"the document has no '{F.Objects}' array");
            return null;
        }

        // One id space for the whole document: objects, transforms and components all register
        // here, so an id used by a transform is taken for a component too.
        var ids = new Dictionary<int, EngineObject>();
        var pending = new List<Pending>();
        var roots = new List<GameObject>();
        try
        {
            foreach (var o in objects.EnumerateArray())
            {
                var root = MakeObject(o, null, "", ids, pending, problems);
                if (root != null) roots.Add(root);
            }
            // The codec is made after the walk, when the map is complete. A field in the first
            // object can therefore reach a component in the last one, and an id nobody registered
            // gives null.
            var codec = new ValueCodec(problems, assets, ownBundle, byId: id => ids.GetValueOrDefault(id));
            foreach (var p in pending) codec.ReadFields(p.Fields, p.Component, p.Where);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Ordinary faults are recorded without throwing, so an exception landing here, for
            // instance from a component's constructor, gives up the whole document instead of one
            // entry.
            problems.Add("", $"the objects could not be made ({e.GetType().Name}: {e.Message})");
            foreach (var r in roots) r.DestroyNow();
            return null;
        }
        return roots;
    }

    /// <summary>
    /// Makes one object and, depth first, everything below it. The path grows with the recursion: a
    /// child "Arm" of "Root" is reported as object 'Root/Arm'. Null comes back only for an entry
    /// that is not a JSON object; other faults are reported and leave the object standing.
    /// </summary>
    private static GameObject? MakeObject(JsonElement o, GameObject? parent, string parentPath, Dictionary<int, EngineObject> ids, List<Pending> pending, DocumentProblems problems)
    {
        string at = parentPath.Length == 0 ? "the objects list" : $"object '{parentPath}'";
        if (o.ValueKind != JsonValueKind.Object)
        {
            problems.Add(at, $"an object entry is {ValueCodec.Describe(o)}, not an object; skipped");
            return null;
        }
        var name = Text(o, F.Name) ?? "GameObject";
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var where = $"object '{path}'";
        var go = GameObject.CreateTemplate(name);
        if (parent != null)
        {
            // Both directions of the link are written by hand: the child's parent link and the
            // parent's child list. They must stay in step.
            go.Transform.SetParentLink(parent.Transform);
            parent.Transform._children.Add(go.Transform);
        }
        Register(o, go, ids, where, problems);
        if (Text(o, F.Tag) is { } tag) go.Tag = tag;
        if (o.TryGetProperty(F.Layer, out var layer))
        {
            // The cast to uint checks both ends at once: -1 turns into 4294967295 and fails like
            // 32 does, while 0 and 31 pass.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && (uint)l <= 31) go.Layer = l;
            else problems.Add(where, $"layer {layer.GetRawText()} is not a number from 0 to 31");
        }
        if (o.TryGetProperty(F.Active, out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) go._activeSelf = active.GetBoolean();
            else problems.Add(where, $"active is {ValueCodec.Describe(active)}, not a boolean");
        }
        if (o.TryGetProperty(F.Transform, out var t)) ReadTransform(t, go.Transform, ids, where, problems);

        if (o.TryGetProperty(F.Components, out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) problems.Add(where, "components is not an array");
            else
                foreach (var c in components.EnumerateArray()) MakeComponent(c, go, ids, pending, where, problems);
        }
        if (o.TryGetProperty(F.Children, out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) problems.Add(where, "children is not an array");
            else
                foreach (var child in children.EnumerateArray()) MakeObject(child, go, path, ids, pending, problems);
        }
        return go;
    }

    /// <summary>
    /// Position, rotation and scale are read independently: one that is missing or can't be read
    /// keeps the value the new transform already had, and the others still apply. No asset resolver
    /// is needed for vectors and quaternions.
    /// </summary>
    private static void ReadTransform(JsonElement t, Transform transform, Dictionary<int, EngineObject> ids, string where, DocumentProblems problems)
    {
        if (t.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where, "transform is not an object");
            return;
        }
        Register(t, transform, ids, where + " transform", problems);
        var codec = new ValueCodec(problems, null, "");
        if (t.TryGetProperty(F.Position, out var p) && codec.TryRead(p, typeof(Vector3), where + " transform position", 0, out var pos)) transform.LocalPosition = (Vector3)pos!;
        if (t.TryGetProperty(F.Rotation, out var r) && codec.TryRead(r, typeof(Quaternion), where + " transform rotation", 0, out var rot)) transform.LocalRotation = (Quaternion)rot!;
        if (t.TryGetProperty(F.Scale, out var s) && codec.TryRead(s, typeof(Vector3), where + " transform scale", 0, out var scale)) transform.LocalScale = (Vector3)scale!;
    }

    /// <summary>
    /// Creates and attaches the component now but only queues its fields, since they may refer to
    /// objects not made yet. A component left out here registers no id, so references to it find
    /// nothing.
    /// </summary>
    private static void MakeComponent(JsonElement c, GameObject go, Dictionary<int, EngineObject> ids, List<Pending> pending, string where, DocumentProblems problems)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where, $"a component entry is {ValueCodec.Describe(c)}, not an object; skipped");
            return;
        }
        var typeName = Text(c, F.Type) ?? "";
        var componentWhere = $"{where} component '{typeName}'";
        var type = AuthoredTypes.FindComponent(typeName);
        if (type == null)
        {
            problems.Add(componentWhere, $"'{typeName}' is not a component type of an allowed assembly; the component is left out");
            return;
        }
        // A non-public parameterless constructor will do. If there is none, or it throws, the
        // exception goes up to the catch in Read, whereas an unknown type costs only this
        // component.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(go);
        go._components.Add(component);
        // An enabled entry on a component that is not a Behaviour is passed over without a report.
        if (component is Behaviour b && c.TryGetProperty(F.Enabled, out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) b._enabled = enabled.GetBoolean();
            else problems.Add(componentWhere, $"enabled is {ValueCodec.Describe(enabled)}, not a boolean");
        }
        Register(c, component, ids, componentWhere, problems);
        // With a fields entry, even an empty one, the component joins the queue. Without one there
        // is nothing to wait for, so its after-load hook runs at once.
        if (c.TryGetProperty(F.Fields, out var fields))
            pending.Add(new Pending { Component = component, Fields = fields, Where = componentWhere });
        else if (component is IAuthoredCallbacks hooks)
            World.RunGuarded(hooks.OnAfterLoad);
    }

    /// <summary>
    /// The id is optional, and going without one only means that nothing can refer to the target.
    /// If two entries both use id 7, the first keeps it and the second still loads, with a problem
    /// recorded.
    /// </summary>
    private static void Register(JsonElement e, EngineObject target, Dictionary<int, EngineObject> ids, string where, DocumentProblems problems)
    {
        if (!e.TryGetProperty(F.Id, out var idElement)) return;
        if (idElement.ValueKind != JsonValueKind.Number || !idElement.TryGetInt32(out var id))
        {
            problems.Add(where, $"id {idElement.GetRawText()} is not a whole number");
            return;
        }
        if (!ids.TryAdd(id, target)) problems.Add(where, $"id {id} is used twice; references reach the first");
    }

    /// <summary>
    /// A value of another kind counts as missing and is not reported, so a name of 12 falls back to
    /// the default name. The element must be a JSON object, which the callers check beforehand.
    /// </summary>
    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
