using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's slash in the battle level: K plays it, the hits, the script call, the sparks and the play end follow.</summary>
public sealed class SampleSkillTests : IDisposable
{
    private readonly HostRoad road = new();
    private readonly ScriptedInputSource input = new();

    public SampleSkillTests()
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

    private object? Skills(string field) => road.LuaGlobal("SampleGame.skills." + field);

    private void Press(KeyCode key)
    {
        input.Next.Held.Add(key);
        road.Step();
        input.Next.Held.Clear();
        road.Step();
    }

    [Fact]
    public void KPlaysTheSlashOnTheActorAndEachTargetIsHitOnce()
    {
        road.BootIntoFirstLevel();
        InputSystem.Install(input);
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");
        Press(KeyCode.B);
        road.StepUntil(() => road.LuaGlobal("SampleGame.battle.inside") is true);
        road.StepUntil(() => SkillManager.Singleton()?.CheckRegistered("skill/slash") == true);

        Press(KeyCode.K);
        Assert.Equal(1.0, Skills("plays"));
        var animator = GameObject.Find("BattleActor")!.GetComponent<Animator>()!;
        road.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        road.StepUntil(() => Skills("hits") is 2.0);
        var sparks = EngineObject.FindObjectsOfType<TimeEvent>().Where(t => t.GameObject.Name == "hit_spark").ToArray();
        Assert.Equal(2, sparks.Length);
        road.StepUntil(() => Skills("scripted") is 1.0);
        road.StepUntil(() => Skills("ends") is 1.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle") || animator.IsInTransition(0));
        Assert.Contains(road.Logs, l => l.Contains("sample: battle: hit: 1 -> 3"));
        Assert.DoesNotContain(road.Logs, l => l.Contains("SkillFeature") && l.Contains("ERROR"));
    }
}

/// <summary>The sample run by the player in the virtual display, sent into the battle level to play the slash from its command line.</summary>
public sealed class SampleSkillPlayerTests
{
    [Fact]
    public void ThePlayerPlaysTheSlashAndLogsItsHitsAndEnd()
    {
        using var temp = new TestKit.TempFolder();
        var build = ContentBuilder.PackBuilder.BuildFolder(Path.Combine(TestKit.RepoPaths.Root, "content", "sample"), temp["out"]);
        var run = TestKit.PlayerProcess.Run(["--frames", "300", "--size", "640x360", "--packed", build.PackedDirectory,
            "--data", temp["data"], "--platform", "standalone", "--battle", "--slash"], TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("sample: battle: hit: 1 -> 2", run.Errors);
        Assert.Contains("sample: battle: hit: 1 -> 3", run.Errors);
        Assert.Contains("sample: battle: OnSlashHit(slash, 2) after the hit event", run.Errors);
        Assert.Contains("sample: battle: play ended: skill/slash", run.Errors);
        Assert.DoesNotContain(run.Errors.Split('\n'), l => l.Contains("[error]") && !l.Contains("OnConnect--->>>"));
    }
}
