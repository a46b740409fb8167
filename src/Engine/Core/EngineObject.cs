using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Base of every engine object: scene objects, components and assets. Each has a process-wide
/// instance id and a name. A destroyed object compares equal to null with the overloaded
/// <c>==</c> operator (and converts to false), while keeping its identity: a dictionary that holds
/// it as a key keeps the entry. Use <c>is null</c> to ask whether a reference is really empty.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class EngineObject
{
    private static int _nextInstanceId;

    private string _name = "";
    internal bool _destroyed;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>Unique among all objects made by this process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Whether the object is hidden from hierarchy listings and kept out of saved documents; clones keep it.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True when the reference is non-null and the object is not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a._destroyed;
        bool bDead = b is null || b._destroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Identity equality, so hashed containers keep destroyed keys.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys the object at the end of the current frame, or <paramref name="delay"/> scaled
    /// seconds later. Destroying a scene object destroys its components and children.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.DestroyNow();
    }

    /// <summary>Makes a root scene object (or the object of a component) survive scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (!IsAlive(go)) return;
        if (go.Transform.Parent is not null)
        {
            Log.Warning("KeepAcrossSceneLoads only works for root objects: " + go.Name);
            return;
        }
        World.Current.MoveToPersistentScene(go);
    }

    /// <summary>Clones an object (a scene object with its hierarchy, or a component with its object).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = ObjectCloner.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.Transform, Component c => c.Transform, _ => null };
        if (t is not null) { t.Position = position; t.Rotation = rotation; }
        return copy;
    }

    /// <summary>The first live component of the type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in World.Current.EnumerateSceneComponents<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Every live component of the type in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.EnumerateSceneComponents<T>(includeInactive).ToArray();

    /// <summary>Runs the destroy work now; scene objects and components override it.</summary>
    internal virtual void DestroyNow()
    {
        if (_destroyed) return;
        _destroyed = true;
        OnObjectDestroyed();
    }

    /// <summary>A copy of an asset object; asset kinds that can be cloned override it.</summary>
    protected internal virtual EngineObject CloneAsset() =>
        throw new NotSupportedException($"Objects of type '{GetType().Name}' can't be cloned.");

    /// <summary>Called once when a non-scene object (an asset) is destroyed, to free what it holds.</summary>
    protected virtual void OnObjectDestroyed() { }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void CheckAlive(EngineObject o)
    {
        if (o._destroyed) throw new MissingObjectException(o);
    }
}
