/*
 * Plays through the sample's two-scene world in one long test: a click sends the hero around a
 * rock, the minimap marker follows, and the scenes are switched to the dunes and back. The steps
 * build on each other, since the hero's final position feeds the marker check and the first visit
 * to the meadow fills the cache that the return relies on. State is read from Lua globals and from
 * objects looked up by name.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Game;
using EngineSceneManager = Engine.Scenes.SceneManager;

namespace Client.Tests.Host.Boot;

public sealed class SampleWorldTests : IDisposable
{
    private readonly HostRoad road = new(clearsWorld: true);

    public void Dispose() => road.Dispose();

    private object? World(string field) => road.LuaGlobal("SampleGame.world." + field);

    /// <summary>
    /// A cached level counts as not shown although it is still loaded, because its hidden objects
    /// are not found by name.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is not null;

    [Fact]
    public void TheHeroWalksWhereTheGroundIsClickedAndTheScenesSwitchWithCachedLevels()
    {
        road.BootIntoMeadow();
        Assert.Equal("", World("lastError"));
        Assert.True(Shown("MeadowGround") && Shown("Rock"));
        // The tree arrives later than the ground and the rock, so it is waited for instead of
        // asserted at once.
        road.StepUntil(() => Shown("Tree0"));
        var hero = GameObject.Find("Hero")!;
        Assert.Equal(new Vector3(33, 0, -7), hero.Transform.Position);
        Assert.NotNull(MinimapCamera.Instance);

        // Click the ground beyond the rock: the hero walks around it, led by arrows.
        var cam = Camera.Main!;
        road.Step(2);
        var target = new Vector3(46, 0, 7);
        // The click is computed backwards from the wanted ground point, so it lands there whatever
        // the camera's placement.
        var screen = cam.WorldToScreenPoint(target);
        road.Input.Next.PointerPosition = new Vector2(screen.X, screen.Y);
        road.Input.Next.Held.Add(KeyCode.Mouse0);
        road.Step();
        // The button is held for a single frame, which Lua must count as one click.
        road.Input.Next.Held.Clear();
        Assert.Equal(1.0, World("clicks"));
        var agent = hero.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.hasPath);
        // A straight path has two corners, its start and its end; a third one proves a bend.
        Assert.True(agent.path.CornerCount >= 3, "the path turns around the rock");
        var arrows = GameManager.Singleton()!.TargetArrow!;
        road.StepUntil(() => arrows.ArrowCount > 0);
        // The agent drops its path on arrival. The hero may stop slightly short, hence the
        // distance check with a tolerance of 0.3 instead of equality.
        road.StepUntil(() => !agent.hasPath);
        Assert.True(Vector3.Distance(hero.Transform.Position, target) < 0.3f, hero.Transform.Position.ToString());
        Assert.Equal(0, arrows.ArrowCount);
        // On the minimap the hero's marker sits right of and above the map's centre, as the hero does.
        double uvX = Convert.ToDouble(road.LuaGlobal("SampleGame.world.markerUV.x"));
        double uvY = Convert.ToDouble(road.LuaGlobal("SampleGame.world.markerUV.y"));
        // The marker is read again after one more frame, and the comparison uses this second
        // reading, taken when the hero has come to rest.
        road.Step();
        uvX = Convert.ToDouble(road.LuaGlobal("SampleGame.world.markerUV.x"));
        uvY = Convert.ToDouble(road.LuaGlobal("SampleGame.world.markerUV.y"));
        // World offsets from (40, 0) are scaled by 256 / 26, about 9.85. A hero at exactly (46, 0,
        // 7) would give about 59.08 and 68.92.
        Assert.Equal((hero.Transform.Position.X - 40) * 256 / 26.0, uvX, 2);
        Assert.Equal(hero.Transform.Position.Z * 256 / 26.0, uvY, 2);

        // Tab switches to the dunes; the meadow's levels stay cached, hidden.
        road.Input.Next.Held.Add(KeyCode.Tab);
        road.Step();
        road.Input.Next.Held.Clear();
        road.StepUntil(() => World("scene") as string == "Dunes");
        Assert.False(Shown("MeadowGround"));
        // Loaded but not findable is what tells a cached level from an unloaded one.
        Assert.True(EngineSceneManager.GetSceneByName("Meadow").IsLoaded);
        Assert.True(Shown("DunesGround") && Shown("Wall"));
        road.StepUntil(() => Shown("Grass0"));

        // Back to the meadow: its levels are shown again inside the call.
        double loads = (double)World("loads")!;
        LuaManager.Singleton()!.lua!.DoString("SampleGame.world.Switch()");
        // No frame is stepped between the call and these checks, so the switch must show the
        // cached levels before it returns.
        Assert.Equal(loads + 1, World("loads"));
        Assert.True(Shown("MeadowGround") && Shown("Rock"));
        Assert.False(Shown("DunesGround"));
        road.Step(3);
        // A fixed three frames are enough here, unlike the open-ended wait on the first visit.
        Assert.True(Shown("Tree0"));
        // The switch puts the hero back at the meadow's starting point, not where he last stood.
        Assert.Equal(new Vector3(33, 0, -7), hero.Transform.Position);
    }
}
