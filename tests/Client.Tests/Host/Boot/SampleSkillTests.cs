/*
 * Checks one slash skill along two routes. The first class drives the sample inside the test
 * process, presses K and reads the counters that the Lua battle script keeps. The second starts
 * the player as a process of its own with command-line switches and can judge it only by exit code
 * and log text.
 */
using TestKit;
using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's slash in the battle level: K plays it, the hits, the script call, the sparks and the play end follow.</summary>
public sealed class SampleSkillTests : IDisposable
{
    private readonly HostRoad road = new(clearsWorld: true);

    public void Dispose() => road.Dispose();

    private object? Skills(string field) => road.LuaGlobal("SampleGame.skills." + field);

    [Fact]
    public void KPlaysTheSlashOnTheActorAndEachTargetIsHitOnce()
    {
        road.BootIntoMeadow();
        road.EnterBattle();
        // The key is pressed only once the skill is registered; the manager itself may not exist
        // in the first frames, hence the null check.
        road.StepUntil(() => SkillManager.Singleton()?.CheckRegistered("skill/slash") == true);

        road.Press(KeyCode.K);
        Assert.Equal(1.0, Skills("plays"));
        var animator = GameObject.Find("BattleActor")!.GetComponent<Animator>()!;
        road.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        // The waits follow the order of the skill's events: attack state, two hits, script call,
        // end. Waiting for a later one first would step past the state an earlier line looks for.
        road.StepUntil(() => Skills("hits") is 2.0);
        var sparks = EngineObject.FindObjectsOfType<TimeEvent>().Where(t => t.GameObject.Name == "hit_spark").ToArray();
        Assert.Equal(2, sparks.Length);
        road.StepUntil(() => Skills("scripted") is 1.0);
        road.StepUntil(() => Skills("ends") is 1.0);
        // The play's end can be seen while the animator is still blending out of the attack, so a
        // running transition is accepted as well as idle.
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
        using var sample = new SamplePack();
        var run = sample.RunPlayer(["--frames", "300", "--size", "640x360", "--battle", "--slash"], TimeSpan.FromSeconds(120));

        // The player's whole output becomes the failure message, since nothing else of the process
        // can be inspected.
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("sample: battle: hit: 1 -> 2", run.Errors);
        Assert.Contains("sample: battle: hit: 1 -> 3", run.Errors);
        Assert.Contains("sample: battle: OnSlashHit(slash, 2) after the hit event", run.Errors);
        Assert.Contains("sample: battle: play ended: skill/slash", run.Errors);
        // The log is split so that the predicate judges one line at a time.
        Assert.DoesNotContain(run.Errors.Split('\n'), SampleLogs.IsOtherError);
    }
}
