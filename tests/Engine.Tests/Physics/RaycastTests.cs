/*
 * Checks ray queries against box, sphere, capsule and mesh colliders: nearest hit, full hit list,
 * layer and enabled filters, and bad input. Make places a collider of the wanted type and Ground
 * gives a flat square mesh to hit. The static queries search the colliders present in the scene,
 * so each test builds its objects first and then casts. No test steps a frame, so moves, resizes
 * and mesh swaps must count in the very next query.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Physics;

public class RaycastTests : IDisposable
{
    private readonly FrameDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    private static T Make<T>(string name, Vector3 pos, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        return go.AddComponent<T>();
    }

    private static Mesh Ground(float half)
    {
        var mesh = new Mesh
        {
            Vertices = [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)],
        };
        // The winding makes the cross product of each triangle's edges point to +Y, the normal
        // expected from the ground when it is hit from above.
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>
    /// Make leaves the sizes at their defaults, so box, sphere and capsule reach 0.5 towards the
    /// ray, giving 5 - 0.5 = 4.5. The mesh has no thickness and is met at 5.
    /// </summary>
    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // Each shape at x = 5 is cast from the origin along +X; expected distance and normal.
        { "box", 4.5f, -Vector3.UnitX },
        { "sphere", 4.5f, -Vector3.UnitX },
        { "capsule", 4.5f, -Vector3.UnitX },
        { "mesh", 5f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeGivesItsNearestPointNormalAndDistance(string kind, float distance, Vector3 normal)
    {
        var pos = new Vector3(5, 0, 0);
        Collider c = kind switch
        {
            "box" => Make<BoxCollider>(kind, pos),
            "sphere" => Make<SphereCollider>(kind, pos),
            "capsule" => Make<CapsuleCollider>(kind, pos),
            _ => Make<MeshCollider>(kind, pos),
        };
        if (c is MeshCollider m)
        {
            m.SharedMesh = Ground(1f);
            // Turning by 90 degrees about z carries the mesh's +Y normal to -X. The ray then meets
            // the square's centre, which is on the diagonal shared by its two triangles, so a hit
            // on an edge has to count.
            m.Transform.Rotation = Mathx.Euler(0, 0, 90f); // a wall facing -X
        }
        // The full name is needed because inside this namespace plain Physics means the namespace
        // Engine.Tests.Physics and not the class.
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Same(c, hit.Collider);
        Assert.Same(c.GameObject, hit.GameObject);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point, new VectorNear());
        Assert.Equal(normal, hit.Normal, new VectorNear());
        // A maximum distance just short of the surface must turn the hit into a miss.
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, distance - 0.01f));
    }

    [Fact]
    public void LayerMaskAndEnabledFlagFilterTheNearestHit()
    {
        var near = Make<BoxCollider>("near", new Vector3(0, 0, 3), layer: 9);
        var far = Make<BoxCollider>("far", new Vector3(0, 0, 6), layer: 10);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        // The mask holds one bit per layer, so 1 << 10 lets the ray pass the nearer box on layer
        // 9.
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit, 100f, 1 << 10));
        Assert.Same(far, hit.Collider);
        Assert.False(Engine.Physics.Physics.Raycast(ray, out _, 100f, 1 << 11));

        near.Enabled = false;
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
        // The near box is still disabled, so switching off the far object leaves nothing to hit.
        far.GameObject.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(ray, out _));

        far.GameObject.SetActive(true);
        far.GameObject.Layer = 2; // "Ignore Raycast" is outside the default mask
        Assert.False(Engine.Physics.Physics.Raycast(ray, out _));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var a = Make<SphereCollider>("a", new Vector3(0, 0, 9));
        var b = Make<BoxCollider>("b", new Vector3(0, 0, 3));
        var c = Make<CapsuleCollider>("c", new Vector3(0, 0, 6));
        Make<BoxCollider>("aside", new Vector3(4, 0, 6));
        var hits = Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 50f);
        // The colliders were made in the order a, b, c, but are met at 8.5, 2.5 and 5.5, so the
        // order comes from distance and not from creation. The one at x = 4 is off the ray.
        Assert.Equal(new Collider[] { b, c, a }, hits.Select(h => h.Collider!));
        // A limit of 7 keeps the hits at 2.5 and 5.5 and drops the one at 8.5.
        Assert.Equal(2, Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 7f).Length);
    }

    [Fact]
    public void AMovedColliderIsFoundWhereItNowIs()
    {
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 5));
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Transform.Position = new Vector3(10, 0, 5);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit));
        // A depth of 3 reaches 1.5 towards the ray, so the distance falls from 4.5 to 5 - 1.5 =
        // 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void DegenerateRaysAndMeshesHitNothing()
    {
        var ground = Make<MeshCollider>("ground", Vector3.Zero);
        ground.SharedMesh = Ground(5f);
        Make<BoxCollider>("box", new Vector3(0, 3, 0));
        // A direction of zero length, a range of zero, a NaN range and a NaN origin all give no
        // hit, even though the box and the ground lie straight below.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), Vector3.Zero, out _));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 0f));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, float.NaN));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(float.NaN, 10, 0), -Vector3.UnitY, out _));
        Assert.Empty(Engine.Physics.Physics.RaycastAll(new Vector3(0, 10, 0), Vector3.Zero));
        // A ray from inside the box passes through it to the ground.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorNear());

        var flat = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)] };
        // One triangle has its three points on a line and the other repeats a single point. The
        // ray comes down exactly on that line at x = 1, yet neither has an area to hit.
        flat.Triangles = [0, 1, 2, 0, 0, 0];
        ground.SharedMesh = flat;
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, 1, 0), -Vector3.UnitY, out _));
        // The first ground also covered x = 1, so geometry left over from an earlier mesh would
        // show up as a hit here and in the null case.
        ground.SharedMesh = new Mesh();
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, 1, 0), -Vector3.UnitY, out _));
        ground.SharedMesh = null;
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, 1, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void AScaledAndTurnedMeshIsHitInWorldSpace()
    {
        var ground = Make<MeshCollider>("ground", new Vector3(100, 2, 0));
        ground.SharedMesh = Ground(1f);
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        ground.Transform.Rotation = Mathx.Euler(0, 45f, 0);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(106, 10, 0), -Vector3.UnitY, out var hit));
        // The ground lies at y = 2 and the ray starts at y = 10, so the distance is 8 in world
        // units, whatever the mesh's scale.
        Assert.Equal(new Vector3(106, 2, 0), hit.Point, new VectorNear());
        Assert.Equal(8f, hit.Distance, 3);
        // Scaled by 10 and turned 45 degrees, the square's corners lie on the axes at 10 *
        // sqrt(2), about 14.1 from its centre, so a point 15 away is just outside.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(100 + 10f * 1.5f, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void ACameraRayThroughAScreenPointHitsTheObjectShownThere()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = Make<BoxCollider>("target", new Vector3(2, 0, 0));
        var screen = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(Engine.Physics.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit));
        Assert.Same(box, hit.Collider);
        // The mirrored point has nothing behind it, so a horizontal flip in either screen
        // conversion alone would not go unnoticed.
        Assert.False(Engine.Physics.Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(-2, 0, 0))), out _));
    }

}
