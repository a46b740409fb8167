using System.Numerics;

namespace TestKit;

/// <summary>Vectors within a small distance of each other count as equal (1e-3 unless told).</summary>
public sealed class VectorNear(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
