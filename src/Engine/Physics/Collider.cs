using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// A shape attached to a scene object. Enabled colliders on active objects take part in ray
/// casts (filtered by their object's layer) and in trigger contacts; a trigger reports overlaps.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;

    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of <see cref="Bounds"/> nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>
    /// This collider alone against a ray (enabled or not, any layer). A ray that starts inside a
    /// solid shape does not hit it; a ray without direction or with no length hits nothing.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Physics.UsableRay(ray.Origin, ray.Direction, maxDistance)) return false;
        if (!IntersectRay(ray.Origin, ray.Direction, maxDistance, out hit)) return false;
        hit.Collider = this;
        return true;
    }

    /// <summary>Shape test in world space; <paramref name="direction"/> has unit length.</summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>Size, centre or flags changed: the world's index is rebuilt before its next query.</summary>
    protected void ShapeChanged()
    {
        if (_awoken) PhysicsScene.Find()?.MarkDirty();
    }

    protected internal override void OnEnable() => PhysicsScene.Get().Add(this);

    protected internal override void OnDisable() => PhysicsScene.Find()?.Remove(this);
}
