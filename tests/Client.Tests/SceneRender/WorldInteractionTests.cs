/*
 * Exercises how the client finds places in the world: pointer rays through SceneTouchHelper,
 * ground heights from TerrainCollider, and the arrows TargetArrow lays along a navigation path.
 * Each test builds its scene from the helpers here, then advances frames through the shared
 * BundleRoad, which also collects the logged messages some tests wait for. SceneTouchHelper is
 * static, so its layer mask and target outlive a test unless reset. A pointer ray needs a camera,
 * a pointer position and a stepped frame before it is cast.
 */
using TestKit;
using System.Numerics;
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Controls;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Serialization;
using Game;

namespace Client.Tests.SceneRender;

public sealed class WorldInteractionTests : IDisposable
{
    private readonly BundleRoad road;
    private readonly ScriptedInputSource input = new();

    public WorldInteractionTests()
    {
        AuthoredTypes.Allow(typeof(TargetArrow).Assembly);
        road = new BundleRoad(Pack(), frameTime: 0.05f);
        road.InstallLocal();
        InputSystem.Install(input);
        // Reset here as well as in Dispose, because a mask or target left in the static helper by
        // other code would change what the first ray hits.
        SceneTouchHelper.Reset();
        Layers.EnsureNames();
    }

    public void Dispose()
    {
        SceneTouchHelper.Reset();
        road.Dispose();
    }

    private static PackInput Pack()
    {
        var pack = new PackInput { Version = "1" };
        // Effect 7 is the one prefab packed, which is why the arrow tests use 7 for a working pool
        // and 99 for one that fails.
        pack.AddBundle("effect/7.prefab").Add("effect/7.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "arrow"}]}""");
        return pack;
    }

    private static Mesh Square(float min, float max) 
    {
        // The two triangles share the diagonal from corner 0 to corner 2. With this winding the
        // cross product of the first two edges points to +Y, so the square faces up.
        var mesh = new Mesh { Vertices = [new(min, 0, min), new(min, 0, max), new(max, 0, max), new(max, 0, min)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A walkable, ray-hit ground square at a height, its navigation mesh <paramref name="meshBelow"/> lower.</summary>
    private static GameObject Ground(float min, float max, float height, float meshBelow = 0f)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, height, 0);
        go.AddComponent<MeshCollider>().SharedMesh = Square(min, max);
        var terrain = go.AddComponent<TerrainCollider>();
        // The edges are given with the height added, unlike the mesh corners, which stay at y 0
        // and get their height from the transform.
        terrain.SetEdges(new Vector3(min, height - 1, min), new Vector3(max, height, max));
        // The navigation mesh sits on its own object so that it can lie at another height than the
        // collider, which lets a test tell a ray hit from a position sampled on the mesh.
        var nav = new GameObject("nav");
        nav.Transform.Position = new Vector3(0, height - meshBelow, 0);
        nav.AddComponent<NavMeshSurface>().SetPolygons(
            [new(min, 0, min), new(min, 0, max), new(max, 0, max), new(max, 0, min)], [0, 1, 2, 3], [4]);
        return go;
    }

    private Camera LookingDown(Vector3 at, float pitch)
    {
        // A positive pitch tilts the view down: 90 looks straight down, and -10 looks above the
        // horizon.
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = at;
        cam.Transform.Rotation = Mathx.Euler(pitch, 0, 0);
        return cam;
    }

    private void PointAt(Camera cam, Vector3 world)
    {
        // Projecting the world point with the same camera makes the pointer ray pass through that
        // point. The step is needed for the queued pointer position to become the current input,
        // so the camera must be in its final place before this call.
        var s = cam.WorldToScreenPoint(world);
        input.Next.PointerPosition = new Vector2(s.X, s.Y);
        road.Step();
    }

    [Fact]
    public void TheCastLayersDecideWhatThePointerRayHitsAndTheHitIsTakenOntoTheMesh()
    {
        var ground = Ground(-10, 10, 0, meshBelow: 0.2f);
        var wall = new GameObject("wall") { Layer = Layers.QualityScene };
        wall.Transform.Position = new Vector3(3, 0.5f, 4);
        // The box spans y 0.4 to 0.6 right on the vertical ray, so the ray meets it before the
        // ground at y 0 once its layer is in the mask.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var cam = LookingDown(new Vector3(3, 10, 4), 90f);
        PointAt(cam, new Vector3(3, 0, 4));
        // Nothing in the test or in Ground assigns this layer, yet the ground must be on it for
        // the mask below to find it.
        Assert.Equal(Layers.ColliderScene, ground.Layer);

        SceneTouchHelper.AddLayer([Layers.ColliderScene]);
        Assert.True(SceneTouchHelper.Raycast(out var pos, out var obj));
        Assert.Same(ground, obj);
        // The ray meets the collider at y 0, but the returned position is the one on the
        // navigation mesh, 0.2 lower.
        Assert.Equal(new Vector3(3, -0.2f, 4), pos, new VectorNear());

        SceneTouchHelper.AddLayer([Layers.QualityScene]);
        Assert.True(SceneTouchHelper.Raycast(out _, out obj));
        Assert.Same(wall, obj);

        SceneTouchHelper.ClearLayer();
        Assert.True(SceneTouchHelper.Raycast(out _, out _)); // the mask keeps its value
        SceneTouchHelper.resetLayerMask();
        Assert.Equal(0, SceneTouchHelper.CastLayerMask);
        Assert.False(SceneTouchHelper.Raycast(out pos, out obj)); // nothing is hit, and no main role for the fallback
        Assert.Equal((Vector3.Zero, null), (pos, obj));
        // This form takes its mask as an argument, so it hits although the stored mask is 0.
        Assert.True(SceneTouchHelper.Raycast(Layers.GetMask(["ColliderScene"]), out _, out obj));
        Assert.Same(ground, obj);
    }

    [Fact]
    public void ARayIntoTheSkyFallsBackToTheEdgeNearestItsPointAtTheRolesHeight()
    {
        var nav = new GameObject("nav");
        nav.Transform.Position = new Vector3(0, 2, 0);
        nav.AddComponent<NavMeshSurface>().SetPolygons([new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)], [0, 1, 2, 3], [4]);
        var role = new GameObject("hero") { Tag = "MainRole" };
        role.Transform.LocalPosition = new Vector3(0, 2, 0);
        var cam = LookingDown(new Vector3(0, 8.3f, -5), 30f);
        var centre = new Vector3(cam.PixelWidth / 2f, cam.PixelHeight / 2f, 0);
        // At 30 degrees the ray drops 12 * sin 30 = 6 over 12 units, so a start at 8.3 ends near
        // 2.3. The shift removes whatever error is left, such as a ray that does not start exactly
        // at the camera.
        cam.Transform.Position += new Vector3(0, 2.3f - cam.ScreenPointToRay(centre).GetPoint(12).Y, 0);
        var expected = cam.ScreenPointToRay(centre).GetPoint(12);
        Assert.Equal(2.3f, expected.Y, 3);
        PointAt(cam, expected);
        SceneTouchHelper.AddLayer([Layers.ColliderScene]);

        Assert.False(SceneTouchHelper.Raycast(out var pos, out var obj));
        Assert.Null(obj);
        // The scene has no collider, so the ray hits nothing. The ray's point lies beyond z 1,
        // where the navigation square ends, so the closest edge point is (0, 2, 1).
        Assert.Equal(new Vector3(0, 2, 1), pos, new VectorNear());
        // The target takes x and z from the ray's point but its height from the role: 2, not 2.3.
        Assert.Equal(new Vector3(expected.X, 2, expected.Z), SceneTouchHelper.TargetPos, new VectorNear());

        // Pointing at the horizon: no step comes near the role's height; the target keeps its x and z.
        cam.Transform.Rotation = Mathx.Euler(-10f, 0, 0);
        road.Step();
        Assert.False(SceneTouchHelper.Raycast(out pos, out _));
        Assert.Equal(new Vector3(expected.X, 2, expected.Z), SceneTouchHelper.TargetPos, new VectorNear());
    }

    [Fact]
    public void RaycastPosCastsThroughTheTargetsScreenPointAndKeepsTheWorldTarget()
    {
        var ground = Ground(-10, 10, 0);
        LookingDown(new Vector3(0, 10, -10), 45f);
        road.Step();
        SceneTouchHelper.AddLayer([Layers.ColliderScene]);
        var target = new Vector3(2, 0, 3);
        Assert.True(SceneTouchHelper.RaycastPos(target, out var pos, out var obj));
        Assert.Same(ground, obj);
        Assert.Equal(target, pos, new VectorNear());
        // Compared without a tolerance, since the stored target is the value passed in and not the
        // hit point computed from the ray.
        Assert.Equal(target, SceneTouchHelper.TargetPos);
        // The form without a target reuses the stored world target.
        Assert.True(SceneTouchHelper.RaycastPos(out pos, out _));
        Assert.Equal(target, pos, new VectorNear());
        // The point lies far outside the ground square, which ends at 10, and there is no main
        // role to fall back on, so both results come back empty.
        Assert.False(SceneTouchHelper.RaycastPos(new Vector3(50, 0, 50), out pos, out obj));
        Assert.Equal((Vector3.Zero, null), (pos, obj));
        Assert.True(SceneTouchHelper.FindClosestEdge(new Vector3(12, 0, 0)));
    }

    [Fact]
    public void GroundHeightRetriesBesideTheEdgeAndFallsBackToThePhysicsHeight()
    {
        var ground = Ground(0, 10, 1).GetComponent<TerrainCollider>()!;
        Assert.Equal(1f, ground.GetHeight(5, 5), 3);
        // A point 0.1 outside the edge still gets the ground's height through the retry, while one
        // 0.5 outside is too far and yields 0.
        Assert.Equal(1f, ground.GetHeight(10.1f, 5), 3);
        Assert.Equal(0f, ground.GetHeight(10.5f, 5));
        Assert.Equal(new Vector3(5, 1, 5), TerrainCollider.SamplePos(new Vector3(5, 3, 5)), new VectorNear());
        // With no ground to be found there, the position comes back unchanged, including its own
        // height of 3.
        Assert.Equal(new Vector3(50, 3, 5), TerrainCollider.SamplePos(new Vector3(50, 3, 5)));

        // With the surfaces off, the collider is left as the source of the height, so the result
        // is still 1 but the failed sample is logged.
        foreach (var nav in Object_FindSurfaces()) nav.Enabled = false;
        Assert.Equal(1f, ground.GetHeight(5, 5), 3);
        Assert.Contains(road.Logged, l => l.StartsWith("NavMesh SampleFailed!position=<5, 1, 5>"));
    }

    private static NavMeshSurface[] Object_FindSurfaces() => EngineObject.FindObjectsOfType<NavMeshSurface>();

    private (TargetArrow Arrow, GameObject Hero) Arrows(int effect, float spacing, float strip)
    {
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        new GameObject("pools").AddComponent<GameObjectPool>();
        var nav = new GameObject("nav").AddComponent<NavMeshSurface>();
        // The strip reaches one unit past both ends of the path and to each side, so the way from
        // the origin to (length, 0, 0) is a straight line along +X.
        nav.SetPolygons([new(-1, 0, -1), new(-1, 0, 1), new(strip + 1, 0, 1), new(strip + 1, 0, -1)], [0, 1, 2, 3], [4]);
        var holder = new GameObject("arrows");
        // Configured while inactive so that the settings are in place when the component wakes. It
        // is also left disabled, and the tests only call BeginShow afterwards.
        holder.SetActive(false);
        var arrow = holder.AddComponent<TargetArrow>();
        arrow.Configure(effect, spacing, 3f);
        arrow.Enabled = false;
        holder.SetActive(true);
        var hero = new GameObject("hero");
        return (arrow, hero);
    }

    /// <summary>
    /// The two lengths pin down the rounding of length / spacing: 2.5 gives 2 and 3.5 gives 4,
    /// which fits rounding halves to the even number. Rounding down would give 3 for the second,
    /// and rounding up 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void ArrowsAreLaidEverySpacingAlongThePathAndRecycledAsTheyArePassed(float length, int count)
    {
        var (arrow, hero) = Arrows(7, 1f, length);
        arrow.BeginShow(hero.Transform, new Vector3(length, 0, 0));
        road.StepUntil(() => arrow.ArrowCount > 0);
        Assert.Equal(count, arrow.ArrowCount);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString()), arrow.Arrows.Select(a => a.Name));
        Assert.Equal(Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)), arrow.Arrows.Select(a => a.Transform.Position), new VectorNear());
        Assert.All(arrow.Arrows, a => Assert.Equal(Vector3.UnitX, a.Transform.Forward, new VectorNear()));

        road.Step(6);
        Assert.Equal(count, arrow.ArrowCount); // standing still at the first arrow recycles nothing
        hero.Transform.Position = new Vector3(1.5f, 0, 0);
        road.Step(3);
        // At x 1.5 the hero has passed the arrows at 0 and 1, so two are recycled: none remain of
        // 2, and two remain of 4.
        Assert.Equal(count - 2, arrow.ArrowCount);
        arrow.Stop();
        Assert.Equal(0, arrow.ArrowCount);
    }

    [Fact]
    public void ANonPositiveSpacingOrAFailedPoolLaysNoArrowsAndSaysSoOnce()
    {
        var (arrow, hero) = Arrows(7, 0f, 5f);
        arrow.BeginShow(hero.Transform, new Vector3(5, 0, 0));
        road.StepUntil(() => road.World.Driver.Logs.Any(l => l.Message.Contains("arrow spacing")));
        // The extra frames would show a message that is repeated each frame.
        road.Step(20);
        Assert.Equal(0, arrow.ArrowCount);
        Assert.Single(road.World.Driver.Logs, l => l.Message.Contains("arrow spacing"));

        var brokenHolder = new GameObject("broken");
        brokenHolder.SetActive(false);
        var broken = brokenHolder.AddComponent<TargetArrow>();
        broken.Configure(99, 1f, 3f);
        brokenHolder.SetActive(true);
        broken.BeginShow(hero.Transform, new Vector3(5, 0, 0));
        road.StepUntil(() => road.Logged.Any(l => l.Contains("arrow pool of effect 99")));
        // Showing again after a stop must not log the pool failure a second time, so the component
        // has to remember it between shows.
        broken.Stop();
        broken.BeginShow(hero.Transform, new Vector3(5, 0, 0));
        road.Step(10);
        Assert.Equal(0, broken.ArrowCount);
        Assert.Single(road.Logged, l => l.Contains("arrow pool of effect 99"));
    }

    [Fact]
    public void AnUnreachableTargetIsLoggedOnEachTry()
    {
        var (arrow, hero) = Arrows(7, 1f, 5f);
        arrow.BeginShow(hero.Transform, new Vector3(50, 0, 50));
        // The strip ends at x 6, so no path exists. Waiting for a second message proves that the
        // path is tried again after a failure, and the text must match the logged spelling
        // exactly.
        road.StepUntil(() => road.Logged.Count(l => l.StartsWith("TargetArrow:reseetArrow ERROR,CalculatePath Failed")) >= 2);
        Assert.Equal(0, arrow.ArrowCount);
    }

    [Fact]
    public void ScriptsCastThePointerRayAndReadTheGround()
    {
        var ground = Ground(-10, 10, 0);
        var cam = LookingDown(new Vector3(3, 10, 4), 90f);
        PointAt(cam, new Vector3(3, 0, 4));
        using var lua = new Engine.Scripting.LuaState();
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        lua.BindAssembly(ClientAssembly.Assembly);
        lua["ground"] = ground.GetComponent<TerrainCollider>();
        // The layer array is passed as a Lua table, and the out parameters of Raycast come back as
        // further results after the boolean. The pointer was placed before the script runs,
        // because the cast reads the current input.
        lua.DoString("""
            SceneTouchHelper.AddLayer({10})
            ok, pos, obj = SceneTouchHelper.Raycast()
            name = obj.Name
            height = ground:GetHeight(3, 4)
            range = TerrainCollider.SampleRange
            """);
        Assert.Equal(true, lua["ok"]);
        Assert.Equal("ground", lua["name"]);
        Assert.Equal(0.0, Convert.ToDouble(lua["height"]), 3);
        Assert.Equal(10.0, Convert.ToDouble(lua["range"]), 3);
    }

}
