/*
 * Casts the sample's fireball in two ways. The first class boots the game in process, enters the
 * battle level with B, casts with F and follows the flyer, effects and camera step by step until
 * everything is back at rest. The second packs the content, runs the player as a separate process
 * and judges it by its exit code and log lines. The in-process test depends on static state, which
 * is reset before and after it.
 */
using Engine.Controls;
using Engine.Core;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's fireball skill in the battle level: flyer, trail, explosion, camera clip, shake and noise.</summary>
public sealed class SampleFireballTests : IDisposable
{
    private readonly HostRoad road = new();
    private readonly ScriptedInputSource input = new();

    public SampleFireballTests()
    {
        ResManagerLoader.Install();
        LevelPool.Forget();
        AsyncQueue.Reset();
        SceneTouchHelper.Reset();
    }

    /// <summary>
    /// The level pool, queue, touch helper and skill delegates are static, so whatever stayed set
    /// here would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        road.Dispose();
        ResourceLoader.Current = null;
        LevelPool.Forget();
        AsyncQueue.Reset();
        SceneTouchHelper.Reset();
        SkillManager.GetAnchorPosDel = null;
        SkillManager.BeginFlyerPathDel = null;
        SkillManager.GetVirtualCameraDel = null;
        SkillManager.PlayCompleteDel = null;
    }

    /// <summary>
    /// Takes two steps, one with the key held and one with it released, so the next press starts
    /// from a key that is up.
    /// </summary>
    private void Press(KeyCode key)
    {
        input.Next.Held.Add(key);
        road.Step();
        input.Next.Held.Clear();
        road.Step();
    }

    private bool Said(string text) => road.Logs.Any(l => l.Contains("sample: battle: " + text));

    /// <summary>
    /// A counter that Lua has not set yet reads as 0, so a wait on it goes on instead of failing on
    /// the cast.
    /// </summary>
    private double Shown(string label) => road.LuaGlobal("SampleGame.battle.shown." + label) is double d ? d : 0;

    [Fact]
    public void FCastsTheFireballWhoseFlyerTrailExplosionCameraClipShakeAndNoisePlayUntilItsEnd()
    {
        road.BootIntoFirstLevel();
        InputSystem.Install(input);
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");
        Press(KeyCode.B);
        road.StepUntil(() => road.LuaGlobal("SampleGame.battle.inside") is true);
        var camera = GameObject.FindWithTag("MainVirtualCamera")!.GetComponent<VirtualCamera>()!;
        var stage = CameraNoiseStage.Of(camera, add: false)!;
        Assert.Equal(0f, stage.AmplitudeGain);
        var start = camera.Transform.Position;

        Press(KeyCode.F);
        road.StepUntil(() => Said("fireball cast"));
        float narrowest = camera.FieldOfView;
        SkillFlyerAsset? flyer = null;
        bool shook = false;
        // The condition also samples the camera on each step, because the narrowed view and the
        // shake's parent last only a while and could be gone once the hit is logged.
        road.StepUntil(() =>
        {
            narrowest = MathF.Min(narrowest, camera.FieldOfView);
            // Looks under the active scene's roots first, then under the resident object manager;
            // the first flyer found is kept for the check after the cast.
            flyer ??= Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects()
                .SelectMany(r => r.GetComponentsInChildren<SkillFlyerAsset>()).FirstOrDefault()
                ?? ResidentObjectManager.Singleton()?.GetComponentsInChildren<SkillFlyerAsset>().FirstOrDefault();
            shook |= camera.Transform.Parent is { } p && p.Name == "CameraShake";
            return Said("fireball hit");
        });
        Assert.NotNull(flyer);
        Assert.True(narrowest < 55f, $"field of view went down to {narrowest} only");
        Assert.True(Shown("fireball trail") >= 1);
        road.StepUntil(() => Shown("fireball explosion") >= 1);
        // The noise "fireball" loads, then holds the gain at 1 for its time.
        road.StepUntil(() => stage.Profile is not null);
        Assert.Equal(1f, stage.AmplitudeGain);

        road.StepUntil(() =>
        {
            shook |= camera.Transform.Parent is { } p && p.Name == "CameraShake";
            return Said("fireball ended");
        });
        // The end of the skill may be logged before the noise and shake have let go of the camera,
        // so its view and position are compared only after both have.
        road.StepUntil(() => stage.AmplitudeGain == 0f && camera.Transform.Parent is null);
        Assert.True(shook);
        // The reference itself is still not null; the engine object's conversion to bool is what
        // tells that the flyer was destroyed.
        Assert.False(flyer);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(start, camera.Transform.Position, new TestKit.VectorNear());
        Assert.Equal(1.0, road.LuaGlobal("SampleGame.fireball.casts"));
        Assert.Equal(1.0, road.LuaGlobal("SampleGame.fireball.hits"));
        Assert.DoesNotContain(road.Logs, l => l.Contains("ERROR") || (l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("fireball")));
    }
}

/// <summary>The player in the virtual display casts the fireball from its command line.</summary>
public sealed class SampleFireballPlayerTests
{
    [Fact]
    public void ThePlayerCastsTheFireballAndSeesItsHitAndEnd()
    {
        using var temp = new TestKit.TempFolder();
        var build = ContentBuilder.PackBuilder.BuildFolder(Path.Combine(TestKit.RepoPaths.Root, "content", "sample"), temp["out"]);
        // The whole cast, from entering the level to its end, has to fit into these 240 frames.
        var run = TestKit.PlayerProcess.Run(["--frames", "240", "--size", "640x360", "--packed", build.PackedDirectory,
            "--data", temp["data"], "--platform", "standalone", "--battle", "--fireball"], TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        foreach (var line in new[] { "entered the battle level", "fireball cast", "fireball hit", "fireball ended" })
            Assert.Contains("sample: battle: " + line, run.Errors);
        // No server is started for this run, so errors from the connection attempt are let
        // through.
        Assert.DoesNotContain(run.Errors.Split('\n'), l => l.Contains("[error]") && !l.Contains("OnConnect--->>>"));
    }
}
