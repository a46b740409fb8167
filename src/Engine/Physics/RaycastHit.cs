using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: point and surface normal in world space, distance along the ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>The hit triangle of a mesh collider, else -1.</summary>
    public int TriangleIndex;

    public readonly Transform? Transform => Collider ? Collider!.Transform : null;
    public readonly GameObject? GameObject => Collider ? Collider!.GameObject : null;
}
