using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.Host.Boot;

public sealed class SampleBattleTests : IDisposable
{
    private readonly HostRoad road = new();
    private readonly ScriptedInputSource input = new();

    public SampleBattleTests()
    {
        LevelPool.Forget();
        AsyncQueue.Reset();
        SceneTouchHelper.Reset();
    }

    public void Dispose()
    {
        road.Dispose();
        LevelPool.Forget();
        AsyncQueue.Reset();
        SceneTouchHelper.Reset();
    }

    private object? Battle(string field) => road.LuaGlobal("SampleGame.battle." + field);

    private void Press(KeyCode key)
    {
        input.Next.Held.Add(key);
        road.Step();
        input.Next.Held.Clear();
        road.Step();
    }

    [Fact]
    public void BEntersTheBattleLevelWhoseCameraAndAnimatedActorTakeOverAndTabGoesBack()
    {
        road.BootIntoFirstLevel();
        InputSystem.Install(input);
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");

        Press(KeyCode.B);
        road.StepUntil(() => Battle("inside") is true);
        Assert.Equal(1.0, Battle("entered"));
        Assert.Null(GameObject.Find("MeadowGround"));
        var actor = GameObject.Find("BattleActor")!;
        var animator = actor.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        var body = actor.Transform.Find("Body")!;
        float first = body.LocalPosition.Y;
        road.Step(8);
        Assert.NotEqual(first, body.LocalPosition.Y);
        var brain = Engine.Rendering.Camera.Main!.GetComponent<CameraBrain>()!;
        Assert.Equal("BattleCamera", brain.ActiveVirtualCamera!.GameObject.Name);
        // The hero was placed on the arena's spawn point.
        Assert.Equal(36f, GameObject.Find("Hero")!.Transform.Position.X, 2);

        Press(KeyCode.Tab);
        road.StepUntil(() => Battle("inside") is false);
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");
        road.Step(2);
        Assert.NotEqual("BattleCamera", brain.ActiveVirtualCamera?.GameObject.Name);
        Assert.DoesNotContain(road.Logs, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("battle"));
    }
}

/// <summary>The sample run by the player in the virtual display, sent into the battle level from its command line.</summary>
public sealed class SampleBattlePlayerTests
{
    [Fact]
    public void ThePlayerEntersTheBattleLevelWithoutScriptErrorsAndShowsTheActor()
    {
        using var temp = new TestKit.TempFolder();
        var build = ContentBuilder.PackBuilder.BuildFolder(Path.Combine(TestKit.RepoPaths.Root, "content", "sample"), temp["out"]);
        var shot = temp["battle.png"];
        var run = TestKit.PlayerProcess.Run(["--frames", "150", "--size", "640x360", "--screenshot", shot, "--packed", build.PackedDirectory,
            "--data", temp["data"], "--platform", "standalone", "--battle"], TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("sample: battle: entered the battle level", run.Errors);
        Assert.DoesNotContain(run.Errors.Split('\n'), l => l.Contains("[error]") && !l.Contains("OnConnect--->>>"));
        var png = new TestKit.PngPixels(shot);
        // The actor (an orange-red box) stands in the middle of the battle camera's view.
        var middle = png[320, 180];
        Assert.True(middle.R > 120 && middle.G < 110 && middle.B < 90, $"middle is {middle}");
    }
}
