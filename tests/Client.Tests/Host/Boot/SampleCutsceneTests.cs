/*
 * Plays the sample's cutscene twice from a key press and checks it from two sides: the Lua state,
 * read through Cutscene, and the engine objects it drives, such as the fade, the crown's animator
 * and the hero's walk. The checks wait on the director's clock, so they have to stay in timeline
 * order.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Engine.Timeline;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's cutscene, played in the Meadow with the C key.</summary>
public sealed class SampleCutsceneTests : IDisposable
{
    private readonly HostRoad road = new(clearsWorld: true);

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Lua numbers arrive as boxed doubles, so the counters are compared with 1.0 and 2.0; an int 1
    /// would not be equal.
    /// </summary>
    private object? Cutscene(string field) => road.LuaGlobal("SampleGame.cutscene." + field);

    [Fact]
    public void TheCutsceneFadesInWalksTheHeroCrossFadesTheCrownAndSendsItsEventToLua()
    {
        road.BootIntoMeadow();
        road.Press(KeyCode.C);
        road.StepUntil(() => Cutscene("state") as string == "playing");
        var hero = GameObject.Find("Hero")!;
        var crown = hero.Transform.Find("Crown")!;
        var cutscene = (GameObject)Cutscene("object")!;
        var handle = cutscene.GetComponent<TimelineHandle>()!;
        var director = handle.director!;
        Assert.Equal("crown_spin", ((AnimationClipAsset)director.playableAsset!.Tracks[1].Clips[0].asset!).clip!.Name);
        road.Step();
        Assert.True(handle.mDraw); // from black
        Assert.True(handle.mFadeColor.A > 0.8f);

        road.StepUntil(() => director.Time > 2.0);
        Assert.False(handle.mDraw);
        // Just past two seconds the cross-fade may still be running or already be over, so either
        // state passes.
        Assert.True(crown.GetComponent<Animator>()!.IsInTransition(0) || crown.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Cheer"));
        road.StepUntil(() => director.Time > 3.0);
        var walk = director.Graph!.GetMixer(director.playableAsset!.Tracks[3])!.GetInputBehaviour<NavMeshAgentControlBehaviour>(0)!;
        // A straight path has two points, its start and its end; a third one proves a bend.
        Assert.True(walk.GetConer().Length >= 3, "the walk turns round the meadow's middle");
        road.StepUntil(() => Cutscene("state") as string == "done");
        Assert.Equal(1.0, Cutscene("shakes"));
        var end = cutscene.Transform.Find("WalkEnd")!.Position;
        Assert.True(Vector3.Distance(hero.Transform.Position, end) < 0.3f, hero.Transform.Position.ToString());
        Assert.Contains(road.Logs, l => l == "sample: cutscene event shake");
        Assert.DoesNotContain(road.Logs, l => l.Contains("Document '", StringComparison.Ordinal));

        // Played again: prepared anew, the event comes again with the new graph.
        road.Press(KeyCode.C);
        road.StepUntil(() => Cutscene("state") as string == "done");
        // The Lua counters run on across plays, so one more shake makes two.
        Assert.Equal(2.0, Cutscene("shakes"));
        Assert.Equal(2.0, Cutscene("plays"));
    }
}
