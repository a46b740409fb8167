/*
 * Checks the world-space bounds of box and sphere colliders and the clamping of points to those
 * bounds. Each test builds one object, sets its transform and collider, and reads the result
 * without stepping a frame, so bounds must be up to date when read. Vectors are compared through
 * the nested VectorNear, since rotation leaves small rounding errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using TestKit;

namespace Engine.Tests.Physics;

public class ColliderTests : IDisposable
{
    private readonly FrameDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void ABoxsWorldBoundsFollowItsTransform()
    {
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(10f, 0, 0);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        go.Transform.Rotation = Mathx.Euler(0, 90f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 4f);
        box.Center = new Vector3(0, 1f, 0);

        var b = box.Bounds;
        // The collider's centre offset lies along y, the axis of the turn, so it is simply added
        // to the position.
        Assert.Equal(new Vector3(10f, 1f, 0), b.Center, new VectorNear());
        // Scaled to 2 x 2 x 4, then turned a quarter: x and z swap.
        Assert.Equal(new Vector3(2f, 1f, 1f), b.Extents, new VectorNear());
    }

    [Fact]
    public void ASpheresBoundsUseItsLargestScale()
    {
        var go = new GameObject("ball");
        go.Transform.Position = new Vector3(0, 5f, 0);
        go.Transform.LocalScale = new Vector3(1f, 3f, 2f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        Assert.Equal(new Vector3(0, 5f, 0), sphere.Bounds.Center, new VectorNear());
        // A sphere stays a sphere under uneven scale: 0.5 times the largest factor, 3, gives 1.5
        // on each axis.
        Assert.Equal(new Vector3(1.5f), sphere.Bounds.Extents, new VectorNear());
    }

    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },     // inside: itself
        { new Vector3(5, 0, 0), new Vector3(1, 0, 0) },     // beside a face
        { new Vector3(5, 5, -5), new Vector3(1, 1, -1) },   // beyond a corner
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ClosestPointOnBoundsClampsIntoTheBox(Vector3 p, Vector3 expected)
    {
        // A size of 2 at the origin spans -1 to 1, and each coordinate is clamped on its own: (5,
        // 5, -5) becomes (1, 1, -1).
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Size = new Vector3(2f);
        Assert.Equal(expected, box.ClosestPointOnBounds(p), new VectorNear());
    }

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Nearly equal vectors must share a hash code, and a constant is the simple way to ensure
        /// that with a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
