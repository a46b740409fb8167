using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// A shape attached to a scene object. This room offers the shapes' world bounds and the nearest
/// point on them; contacts and ray casts come with the physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;

    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of <see cref="Bounds"/> nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);
}
