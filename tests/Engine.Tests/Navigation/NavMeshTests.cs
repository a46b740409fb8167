/*
 * Checks path finding, point sampling, edge and straight-walk queries and agent movement on small
 * hand-made navigation meshes. Ring puts a surface into the scene; the static NavMesh queries take
 * no surface argument and see whatever surfaces are enabled at that moment, so the order of
 * building and querying inside a test matters. xUnit makes a new instance of the class for each
 * test, which gives each its own FrameDriver with 0.05-second frames, disposed at the end. Only
 * the agent test steps frames; the others query straight after building.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Navigation;

public class NavMeshTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.05f);

    public void Dispose() => _driver.Dispose();

    /// <summary>A 3 x 3 grid of 2-unit squares from (0, 0) to (6, 6) with the middle square left out (the obstacle).</summary>
    private static NavMeshSurface Ring(Vector3 offset = default, bool withHole = true)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var sizes = new List<int>();
        for (int x = 0; x < 3; x++)
        for (int z = 0; z < 3; z++)
        {
            if (withHole && x == 1 && z == 1) continue;
            // Each square adds four vertices of its own, so neighbours share positions but no
            // indices. Paths across squares therefore work only if the surface joins edges by
            // position. b is the vertex count before this square and shifts its indices.
            int b = verts.Count;
            verts.Add(new(2 * x, 0, 2 * z)); verts.Add(new(2 * x, 0, 2 * z + 2));
            verts.Add(new(2 * x + 2, 0, 2 * z + 2)); verts.Add(new(2 * x + 2, 0, 2 * z));
            idx.AddRange([b, b + 1, b + 2, b + 3]);
            sizes.Add(4);
        }
        var go = new GameObject("ground");
        // The offset moves the object and not the vertices, so queries at the offset place depend
        // on the surface applying its transform.
        go.Transform.Position = offset;
        var surface = go.AddComponent<NavMeshSurface>();
        surface.SetPolygons(verts.ToArray(), idx.ToArray(), sizes.ToArray());
        return surface;
    }

    [Fact]
    public void APathAroundTheObstacleTurnsAtItsCornersOnThePolygonEdges()
    {
        Ring();
        var path = new NavMeshPath();
        // The target's z of 3.4 makes the shortest way unique: past z = 4 it is 1.41 + 2 + 1.17 =
        // 4.58 long, past z = 2 it is 1.41 + 2 + 1.72 = 5.13. With z = 3 the two would tie and the
        // expected corners would be a matter of chance.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 3), new Vector3(5, 0, 3.4f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new[] { new Vector3(1, 0, 3), new Vector3(2, 0, 4), new Vector3(4, 0, 4), new Vector3(5, 0, 3.4f) }, path.Corners, new VectorNear());

        // A straight run across open polygons needs no corner between its ends.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 1), new Vector3(5.5f, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);

        // Within one polygon, and from a point a little above the mesh.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0.3f, 0.5f), new Vector3(1.5f, 0, 1.5f), NavMesh.AllAreas, path));
        // The first corner is the start dropped onto the mesh, so its height of 0.3 has become 0.
        Assert.Equal(new[] { new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f) }, path.Corners, new VectorNear());
    }

    [Fact]
    public void UnreachableOffMeshAndEmptyQueriesGiveNoPathOrNoHit()
    {
        var path = new NavMeshPath();
        // These four queries need a scene without any surface, so they must stay ahead of the
        // first one built below.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        Assert.False(NavMesh.FindClosestEdge(Vector3.Zero, out _, NavMesh.AllAreas));
        Assert.False(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _, NavMesh.AllAreas));

        var empty = new GameObject("empty").AddComponent<NavMeshSurface>();
        // Degenerate polygons (repeated points, a line, out-of-range indices) are dropped.
        empty.SetPolygons([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], [0, 0, 0, 0, 1, 2, 0, 1, 9], [3, 3, 3]);
        // Data is set even when no polygon survives, so an empty surface shows as a count of zero
        // and not as null.
        Assert.Equal(0, empty.Data!.PolygonCount);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));

        Ring();
        Ring(new Vector3(100, 0, 0));
        // Both ends lie on a mesh, but 94 units of empty space separate the two rings. The failed
        // search leaves the path object invalid and without corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(101, 0, 1), NavMesh.AllAreas, path));
        Assert.Equal((NavMeshPathStatus.PathInvalid, 0), (path.Status, path.CornerCount));
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(3, 5, 3), NavMesh.AllAreas, path)); // too far above the mesh
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(1, 0, 1), 0, path)); // no area selected
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(float.NaN, 0, 1), NavMesh.AllAreas, path));
    }

    [Fact]
    public void SamplePositionFindsTheNearestPointWithinTheDistance()
    {
        Ring();
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0.2f, 1), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(3, 0, 1), hit.Position, new VectorNear());
        Assert.Equal(0.2f, hit.Distance, 3);
        // From inside the hole the side at z = 4 is 0.5 away, against 1 for the sides at x = 2 and
        // x = 4 and 1.5 for the one at z = 2.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 3.5f), out hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(3, 0, 4), hit.Position, new VectorNear());
        // The middle of the hole is exactly 1 unit from all four sides, just out of reach of 0.9.
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0, 3), out _, 0.9f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 5, 3), out _, float.NaN, NavMesh.AllAreas));
    }

    [Fact]
    public void ClosestEdgeAndTheStraightWalkStopAtBorders()
    {
        Ring();
        Assert.True(NavMesh.FindClosestEdge(new Vector3(3, 0, 0.4f), out var edge, NavMesh.AllAreas));
        Assert.Equal(new Vector3(3, 0, 0), edge.Position, new VectorNear());
        Assert.Equal(0.4f, edge.Distance, 3);
        // The normal points from the border into the mesh: the walkable side of the edge z = 0 is
        // at positive z.
        Assert.Equal(Vector3.UnitZ, edge.Normal, new VectorNear());
        // From inside the hole's ring cell the hole's side is nearer than the outer border.
        Assert.True(NavMesh.FindClosestEdge(new Vector3(1.7f, 0, 3), out edge, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2, 0, 3), edge.Position, new VectorNear());
        // A point off the mesh takes the edge nearest to it.
        Assert.True(NavMesh.FindClosestEdge(new Vector3(-3, 0, 5), out edge, NavMesh.AllAreas));
        Assert.Equal(new Vector3(0, 0, 5), edge.Position, new VectorNear());

        // True means that a border stopped the walk, here the hole's side at x = 2, although the
        // end point itself is on the mesh. False means that the end was reached, and the hit then
        // holds that end point.
        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 3), new Vector3(5, 0, 3), out var hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2, 0, 3), hit.Position, new VectorNear());
        Assert.False(NavMesh.Raycast(new Vector3(0.5f, 0, 1), new Vector3(5.5f, 0, 0.5f), out hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(5.5f, 0, 0.5f), hit.Position, new VectorNear());
        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 1), new Vector3(9, 0, 1), out hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(6, 0, 1), hit.Position, new VectorNear());
    }

    [Fact]
    public void AGroundMeshBecomesWalkableWhereItsSlopeAllows()
    {
        var mesh = new Mesh
        {
            // A flat square (two triangles) and a steep ramp rising 3 over 1.
            Vertices = [new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 0), new(3, 3, 2), new(3, 3, 0)],
        };
        // Two flat triangles, two ramp triangles and (0, 0, 1), which repeats a point and must not
        // be counted. The ramp's slope is atan(3), about 71.6 degrees, so a limit of 45 leaves 2
        // polygons and a limit of 80 gives 4.
        mesh.Triangles = [0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5, 0, 0, 1];
        var go = new GameObject("terrain");
        go.Transform.Position = new Vector3(10, 1, 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var surface = go.AddComponent<NavMeshSurface>();
        surface.BuildFromMesh = true;
        surface.MaxSlope = 45f;
        // The slope limit takes effect when the polygons are built, so the test rebuilds after
        // each change of MaxSlope.
        surface.Rebuild();
        Assert.Equal(2, surface.Data!.PolygonCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(11, 1.5f, 1), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(11, 1, 1), hit.Position, new VectorNear());
        surface.MaxSlope = 80f;
        surface.Rebuild();
        Assert.Equal(4, surface.Data!.PolygonCount);
        // Disabling takes the surface out of the queries at once, with no rebuild or frame in
        // between.
        surface.Enabled = false;
        Assert.False(NavMesh.SamplePosition(new Vector3(11, 1.5f, 1), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void AnAgentWalksAroundTheObstacleAndStopsWithinItsStoppingDistance()
    {
        Ring();
        var hero = new GameObject("hero").AddComponent<NavMeshAgent>();
        Assert.True(hero.Warp(new Vector3(1, 0.5f, 3)));
        Assert.Equal(new Vector3(1, 0, 3), hero.Transform.Position, new VectorNear());
        hero.stoppingDistance = 0.5f;
        var target = new Vector3(5, 0, 3.4f);
        Assert.True(hero.SetDestination(target));
        Assert.True(hero.hasPath);
        // The 2 is the middle leg from (2, 0, 4) to (4, 0, 4). The sum, about 4.58, runs to the
        // target itself, so the stopping distance is not taken off.
        Assert.Equal(2 + Vector3.Distance(new(1, 0, 3), new(2, 0, 4)) + Vector3.Distance(new(4, 0, 4), target), hero.remainingDistance, 3);

        // Stopping holds the agent in place but keeps its path, which the loop below needs in
        // order to start.
        hero.isStopped = true;
        _driver.Step(5);
        Assert.Equal(new Vector3(1, 0, 3), hero.Transform.Position, new VectorNear());
        hero.isStopped = false;

        int frames = 0;
        // 400 frames are 20 simulated seconds. The limit makes an agent that never arrives fail
        // the hasPath check after the loop instead of hanging the test.
        while (hero.hasPath && frames++ < 400)
        {
            _driver.Step();
            var p = hero.Transform.Position;
            // The hole spans 2 to 4 on both axes. The margin of 0.01 is needed because the path
            // itself runs along the hole's side at z = 4.
            Assert.False(p.X > 2.01f && p.X < 3.99f && p.Z > 2.01f && p.Z < 3.99f, $"inside the obstacle at {p}");
            Assert.True(hero.velocity.Length() <= hero.speed + 1e-3f);
        }
        Assert.False(hero.hasPath);
        Assert.Equal(0f, hero.remainingDistance);
        float left = Vector3.Distance(hero.Transform.Position, target);
        // The agent halts once it is within 0.5 of the target; the lower bound leaves room for a
        // small overshoot in its last frame.
        Assert.InRange(left, 0.45f, 0.51f);
        // The last leg goes from (4, 0, 4) to (5, 0, 3.4), so an agent that turns with its
        // movement ends up facing towards +X.
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vector3.UnitX) > 0f);

        Assert.False(hero.SetDestination(new Vector3(50, 0, 50)));
        Assert.False(hero.hasPath);
        Assert.False(hero.Warp(new Vector3(50, 0, 50)));
    }

}
