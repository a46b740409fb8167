/*
 * Instantiate sends game objects and components through CloneTree, and other engine objects
 * through their own CloneAsset. CloneTree works in two passes that share a map from source to
 * copy: CopyNode first builds the whole tree, then CopyFields fills the authored fields, with
 * CopyValue looking up references in the finished map. Only then is the copy given a parent or a
 * scene. CopyAuthored reuses the field pass for plain objects.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Clones a template: a deep copy of the object tree and of every component's authored fields.
/// References to objects and components inside the copied tree point at their copies; references
/// outside it (assets, other scene objects) are kept. The copy wakes once it is placed.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Ends the recursion on records that contain themselves. A component's fields are read at
    /// depth 0 and each record adds 1, so ten nested records are copied and an eleventh becomes
    /// null.
    /// </summary>
    private const int MaxRecordDepth = 10;
    public const string CloneSuffix = "(Clone)";

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        EngineObject.CheckAlive(original);
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneTree(go, parent, worldPositionStays);
            // The component's whole object is cloned, children included, but the caller gets the
            // component.
            case Component c:
                {
                    int index = c.GameObject._components.IndexOf(c);
                    var copy = CloneTree(c.GameObject, parent, worldPositionStays);
                    return (T)(EngineObject)copy._components[index];
                }
            default:
                {
                    // The parent and worldPositionStays arguments have no effect in this branch.
                    var copy = original.CloneAsset();
                    copy.HideFlags = original.HideFlags;
                    return (T)copy;
                }
        }
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyNode(source, map, pairs);
        root.Name = source.Name + CloneSuffix;

        // Fields wait until every node exists: a component on the root may refer to one on the
        // last child, whose copy must already be in the map.
        foreach (var (from, to) in pairs)
        {
            // This runs on the source, so cloning can change the template's own fields before they
            // are read.
            if (from is IAuthoredCallbacks before) World.RunGuarded(before.OnBeforeStore);
            CopyFields(from, to, map, 0);
            if (to is IAuthoredCallbacks after) World.RunGuarded(after.OnAfterLoad);
        }

        // Placement comes last, so code run by activation finds the fields filled. With neither a
        // parent nor a scene for new objects, the root is returned unplaced.
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else if (World.Current.SceneForNewObjects is { } scene)
        {
            root._scene = scene;
            scene.Roots.Add(root);
            World.Current.RefreshActive(root);
        }
        return root;
    }

    private static GameObject CopyNode(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        copy._activeSelf = source._activeSelf;
        // The transform is copied by hand because the component loop skips it; it is mapped too,
        // so references to it are redirected.
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        map[source] = copy;
        map[st] = ct;

        foreach (var c in source._components)
        {
            // A component left out here gets no map entry, so a field that refers to it keeps
            // pointing at the source's component.
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            cc.HideFlags = c.HideFlags;
            if (c is Behaviour b) ((Behaviour)cc)._enabled = b._enabled;
            copy._components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        foreach (var child in st._children)
        {
            if (child._destroyed) continue;
            var childCopy = CopyNode(child.GameObject, map, pairs);
            childCopy.Transform.SetParentLink(ct);
            ct._children.Add(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in AuthoredFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map, depth));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    // Elements keep the same depth, as nesting in arrays and lists does not count
                    // towards the limit.
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, map, depth));
                    return copy;
                }
        }
        var type = value.GetType();
        // A struct or number goes across whole; the fields inside it are not walked.
        if (type.IsValueType) return value;
        if (!AuthoredFields.IsRecordType(type) || depth >= MaxRecordDepth) return null;
        if (value is IAuthoredCallbacks before) World.RunGuarded(before.OnBeforeStore);
        // Records are not entered in the map, so one record held by two fields becomes two
        // separate copies.
        var record = CreateRecord(type);
        CopyFields(value, record, map, depth + 1);
        if (record is IAuthoredCallbacks after) World.RunGuarded(after.OnAfterLoad);
        return record;
    }

    /// <summary>
    /// A copy of a plain object made from its authored fields (records and collections inside are
    /// copied, engine objects are shared); used for per-owner copies of authored helper objects.
    /// </summary>
    internal static T CopyAuthored<T>(T source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = CreateRecord(source.GetType());
        // The empty map makes every engine object lookup miss, which keeps those references
        // shared. Callbacks run for records inside the source, not for the source itself.
        CopyFields(source, copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance), 0);
        return (T)copy;
    }

    /// <summary>A new record instance, with its field initialisers run when it has a parameterless constructor.</summary>
    internal static object CreateRecord(Type type)
    {
        // Without a parameterless constructor, no initialisers run either, so fields that are not
        // copied afterwards stay zero or null.
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return RuntimeHelpers.GetUninitializedObject(type); }
    }
}
