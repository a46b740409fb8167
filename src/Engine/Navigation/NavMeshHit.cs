using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a navigation-mesh query: a point, the distance to it, the edge normal where one applies, the area bit.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public int Mask;
    public bool Hit;
}
