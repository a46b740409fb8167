/*
 * Tests animator action tracks and navigation walk tracks by putting clips on an asset, jumping
 * the director to chosen times and reading back the animator or the walker's transform. The
 * fixture holds a world, an empty asset and the director that plays it; At sets a time and
 * evaluates the graph. Animator tests take their target from Actor. Walk tests lay the mesh with
 * Ground, name the end points with Spot, and then let Walk add the clips and bind an object. Some
 * tests change a binding, an agent or a destination between two At calls to show what is picked up
 * during play.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Timeline;
using TestKit;

namespace Client.Tests.Battle;

/// <summary>An animator track whose clips blend, so a test can put an action at any weight.</summary>
[Serializable]
public sealed class BlendingAnimatorTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new AnimatorControlMixerBehaviour();
}

[Serializable]
public sealed class BlendingIntegerClip : ClipAsset
{
    public AnimatorControlBehaviourSetInteger template = new();
    /// <summary>
    /// Declares that the clip may blend, which the half-weight test relies on when it sets
    /// blendInDuration.
    /// </summary>
    public override ClipCaps ClipCaps => ClipCaps.Blending;
    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => CopyTemplate(template);
}

/// <summary>The animator action track's kinds and the navigation track's walks.</summary>
public sealed class CutsceneTrackKindTests : IDisposable
{
    /// <summary>
    /// The scheduler is not started, so time moves only where a test calls At, and a jump backwards
    /// is as easy as one forwards.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false, frameTime: 0.1f);
    private readonly CutsceneAsset asset = new();
    private readonly CutsceneDirector director;

    public CutsceneTrackKindTests()
    {
        director = new GameObject("cutscene").AddComponent<CutsceneDirector>();
        director.playableAsset = asset;
    }

    public void Dispose() => world.Dispose();

    private void At(double time)
    {
        director.Time = time;
        director.Evaluate();
    }

    // ----- animator actions -----

    private static Animator Actor()
    {
        // One parameter of each type, two states on layer 0 and a second layer give each entry of
        // Kinds something to change. The parameter and state names here must match the strings
        // used in the clips.
        var c = new AnimatorController("actor");
        c.AddParameter("flag", AnimatorControllerParameterType.Bool);
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("count", AnimatorControllerParameterType.Int);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var idle = new AnimationClip("idle") { Length = 1 };
        var run = new AnimationClip("run") { Length = 2 };
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", idle);
        layer.AddState("Run", run);
        c.AddLayer("Upper").AddState("Wave", idle);
        var animator = new GameObject("actor").AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;
        // Evaluating zero seconds settles the animator in Idle, the state the look-at case expects
        // to find, without moving time on.
        animator.Evaluate(0);
        return animator;
    }

    private static int Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    /// <summary>
    /// Each read builds new clips, so no run inherits a changed template. The predicate tells
    /// whether the action took effect; for the look-at clip it instead checks that the animator was
    /// left as it was, in Idle with the flag unset. The floats 2.5 and 0.25 are exact in binary, so
    /// == is enough.
    /// </summary>
    public static TheoryData<string, AnimatorControlClip, Func<Animator, bool>> Kinds => new()
    {
        { "cross-fade", new CrossFadeAnimatorAnimatorControlClip { template = { AnimationStateName = "Run", TransitionDuration = 0.5f } },
            a => a.IsInTransition(0) && a.GetNextAnimatorStateInfo(0).ShortNameHash == Animator.StringToHash("Run") },
        { "look-at target", new LookAtTargetAnimatorControlClip(), a => Current(a) == Animator.StringToHash("Idle") && !a.GetBool("flag") },
        { "play state", new PlayAnimatorStateAnimatorControlClip { template = { StateName = "Run" } },
            a => Current(a) == Animator.StringToHash("Run") && !a.IsInTransition(0) && a.GetCurrentAnimatorStateInfo(0).NormalizedTime == 0 },
        { "bool", new SetBoolAnimatorControlClip { template = { BoolName = "flag", Value = true } }, a => a.GetBool("flag") },
        { "float", new SetFloatAnimatorControlClip { template = { FloatName = "speed", Value = 2.5f } }, a => a.GetFloat("speed") == 2.5f },
        { "integer", new SetIntegerAnimatorControlClip { template = { IntegerName = "count", Value = 7 } }, a => a.GetInteger("count") == 7 },
        { "trigger", new SetTriggerAnimatorControlClip { template = { TriggerName = "jump" } }, a => a.GetBool("jump") },
        { "layer weight", new SetLayerWeightAnimatorControlClip { template = { LayerIndex = 1, Weight = 0.25f } }, a => a.GetLayerWeight(1) == 0.25f },
    };

    /// <summary>
    /// The clip covers 0.5 to 1.5, so 0.2 falls before it and 0.6 inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindActsOnceOnTheBoundAnimatorWhenItsClipBecomesActive(string kind, AnimatorControlClip clip, Func<Animator, bool> acted)
    {
        var animator = Actor();
        var track = asset.AddTrack<AnimatorControlTrack>("actor");
        track.AddClip(clip, 0.5, 1, kind);
        director.SetGenericBinding(track, animator.GameObject);
        At(0.2);
        // The look-at predicate holds from the start because it describes an untouched animator,
        // so this check leaves that kind out.
        Assert.False(kind != "look-at target" && acted(animator), "acted before its clip");
        At(0.6);
        Assert.True(acted(animator), kind);
        var behaviour = director.Graph!.GetMixer(track)!.GetInputBehaviour<AnimatorControlBehaviour>(0)!;
        Assert.True(behaviour.actionSet);
        // The behaviour in the graph must be a copy, or actionSet would be marked on the asset's
        // template and carry over into later graphs. Reflection reads the field because each clip
        // class has its own type of template.
        Assert.NotSame(clip.GetType().GetField("template")!.GetValue(clip), behaviour);
    }

    /// <summary>
    /// The blend-in lasts 1 s, so the weight is 0.5 at time 0.5 and 0.6 at time 0.6. The first
    /// leaves count at 0 and the second sets it to 5, which shows that the weight must exceed one
    /// half, not just reach it.
    /// </summary>
    [Fact]
    public void ActionsRunInInputOrderOncePerGraphAndNotAtHalfWeight()
    {
        var animator = Actor();
        var track = asset.AddTrack<BlendingAnimatorTrack>("actor");
        var half = track.AddClip(new BlendingIntegerClip { template = { IntegerName = "count", Value = 5 } }, 0, 2, "half");
        half.blendInDuration = 1;
        var first = asset.AddTrack<AnimatorControlTrack>("order");
        first.AddClip(new SetIntegerAnimatorControlClip { template = { IntegerName = "count", Value = 1 } }, 1, 1, "one");
        first.AddClip(new SetIntegerAnimatorControlClip { template = { IntegerName = "count", Value = 2 } }, 1, 1, "two");
        director.SetGenericBinding(track, animator); // the animator itself
        director.SetGenericBinding(first, animator.GameObject);
        At(0.5); // weight exactly 0.5
        Assert.Equal(0, animator.GetInteger("count"));
        At(0.6);
        Assert.Equal(5, animator.GetInteger("count"));
        At(1.0); // both clips of the second track start together: "two" acts last
        Assert.Equal(2, animator.GetInteger("count"));
        // Clearing the parameter by hand makes a repeated action visible: if a clip acted again,
        // count would no longer be 0.
        animator.SetInteger("count", 0);
        At(1.5);
        At(0.6); // scrubbing back inside one graph: nothing again
        Assert.Equal(0, animator.GetInteger("count"));
        // A new graph has new behaviours that have not acted yet. At 1.0 the three clips are all
        // active, and the one that sets 2 again has the last word.
        director.RebuildGraph();
        At(1.0);
        Assert.Equal(2, animator.GetInteger("count"));
    }

    /// <summary>
    /// The clip is active at full weight, yet its action must not be marked as done when the bound
    /// object has no Animator.
    /// </summary>
    [Fact]
    public void WithoutAnAnimatorTheTrackDoesNothing()
    {
        var track = asset.AddTrack<AnimatorControlTrack>("actor");
        track.AddClip(new SetBoolAnimatorControlClip { template = { BoolName = "flag", Value = true } }, 0, 1, "c");
        director.SetGenericBinding(track, new GameObject("no animator"));
        At(0.5);
        Assert.False(director.Graph!.GetMixer(track)!.GetInputBehaviour<AnimatorControlBehaviour>(0)!.actionSet);
    }

    // ----- navigation walks -----

    /// <summary>A 3 x 3 grid of 2-unit squares from (0, 0) to (6, 6) without the middle one; (1, 3) to (5, 3.4) bends round it.</summary>
    private static void Ground()
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var sizes = new List<int>();
        for (int x = 0; x < 3; x++)
        for (int z = 0; z < 3; z++)
        {
            if (x == 1 && z == 1) continue;
            // Squares do not share vertices, and the missing middle breaks any fixed formula, so
            // the base index is the number of vertices so far. For x = 2, z = 0 five squares came
            // before, which gives 20.
            int b = verts.Count;
            verts.Add(new(2 * x, 0, 2 * z)); verts.Add(new(2 * x, 0, 2 * z + 2));
            verts.Add(new(2 * x + 2, 0, 2 * z + 2)); verts.Add(new(2 * x + 2, 0, 2 * z));
            // Four indices per square, matched by the 4 added to sizes. Neighbours repeat their
            // common corners, so a walk across squares depends on the surface joining edges by
            // position.
            idx.AddRange([b, b + 1, b + 2, b + 3]);
            sizes.Add(4);
        }
        new GameObject("ground").AddComponent<NavMeshSurface>().SetPolygons(verts.ToArray(), idx.ToArray(), sizes.ToArray());
    }

    private Transform Spot(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        // The name is the key by which a clip's ExposedReference finds this transform, so the
        // names passed to Walk must match those passed to Spot.
        director.SetReferenceValue(name, t);
        return t;
    }

    private (NavMeshAgentControlTrack Track, GameObject Walker) Walk(params (string From, string To, double Start, double Duration, float Speed, float Angular)[] walks)
    {
        var track = asset.AddTrack<NavMeshAgentControlTrack>("walker");
        foreach (var w in walks)
            track.AddClip(new NavMeshAgentControlClip
            {
                start = new ExposedReference<Transform>(w.From),
                destination = new ExposedReference<Transform>(w.To),
                speed = w.Speed,
                angularSpeed = w.Angular,
            }, w.Start, w.Duration, w.From + "-" + w.To);
        var walker = new GameObject("walker");
        // Far off the mesh, so a walker that was never placed can be told from one standing at a
        // corner.
        walker.Transform.Position = new Vector3(9, 9, 9);
        director.SetGenericBinding(track, walker);
        return (track, walker);
    }

    private static readonly VectorNear Near = new(1e-3f);

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>
    /// The three segments of the walk from (1, 3) to (5, 3.4): its corners are (1, 3), (2, 4), (4,
    /// 4) and (5, 3.4). Passing the hole on the other side, by (2, 2) and (4, 2), is longer, about
    /// 5.13 against 4.58.
    /// </summary>
    private static readonly Vector3 S0 = new(1, 0, 1), S1 = new(2, 0, 0), S2 = new(1, 0, -0.6f);
    /// <summary>
    /// Static fields are initialised in textual order, so these must stay below S0 and S1 or they
    /// would be 0. At speed 1 the lengths are also times: the first corner is reached after about
    /// 1.414 s and the second after 3.414 s.
    /// </summary>
    private static readonly float L0 = S0.Length(), L1 = S1.Length();

    [Fact]
    public void AWalkStandsAtTheFirstCornerAtTimeZeroAndAtTheLastPastItsEndAndIsPlacedByItsTime()
    {
        Ground();
        var from = Spot("from", new Vector3(1, 3, 3)); // lifted: computing the path puts it on the mesh
        Spot("to", new Vector3(5, 0, 3.4f));
        var (_, walker) = Walk(("from", "to", 0, 10, 1, 1000));
        At(0);
        Assert.Equal(new Vector3(1, 0, 3), walker.Transform.Position, Near);
        Assert.Equal(new Vector3(1, 0, 3), from.Position, Near);
        Assert.Equal(Flat(S0), walker.Transform.Forward, Near);
        At(L0 + 1); // half way along the second segment, turned fully at this angular speed
        Assert.Equal(new Vector3(3, 0, 4), walker.Transform.Position, Near);
        Assert.Equal(Flat(S1), walker.Transform.Forward, Near);
        // The path is about 4.58 long and is finished at that many seconds, while the clip runs to
        // 10. The walker must hold the last corner and the last direction for the rest.
        At(9); // past the path's end
        Assert.Equal(new Vector3(5, 0, 3.4f), walker.Transform.Position, Near);
        Assert.Equal(Flat(S2), walker.Transform.Forward, Near);
    }

    /// <summary>
    /// The expected facing is the direction of the halfway blend of the raw segments, (1.5, 0,
    /// 0.5). That lies about 18.4 degrees from the X axis, not the 22.5 of an even turn, because S1
    /// is longer than S0; the tolerance is tight enough to tell them apart.
    /// </summary>
    [Fact]
    public void ATurnSlowerThanTheSegmentLeavesTheWalkerFacingPartWay()
    {
        Ground();
        Spot("from", new Vector3(1, 0, 3));
        Spot("to", new Vector3(5, 0, 3.4f));
        var (_, walker) = Walk(("from", "to", 0, 10, 1, 45));
        At(L0 + 0.5); // 0.5 s into the 45-degree turn, which takes 1 s
        Assert.Equal(Flat(S0 + (S1 - S0) * 0.5f), walker.Transform.Forward, Near);
    }

    /// <summary>
    /// Zero and negative speeds are treated alike: the walker is still moved from (9, 9, 9) to the
    /// first corner, but it goes no further, and not backwards, at any later time.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(-2f, 90f)]
    public void WithoutForwardSpeedTheWalkerStandsAtTheFirstCornerFacingTheFirstSegment(float speed, float angular)
    {
        Ground();
        Spot("from", new Vector3(1, 0, 3));
        Spot("to", new Vector3(5, 0, 3.4f));
        var (_, walker) = Walk(("from", "to", 0, 10, speed, angular));
        foreach (var t in new[] { 0.0, 3.0, 9.0 })
        {
            At(t);
            Assert.Equal(new Vector3(1, 0, 3), walker.Transform.Position, Near);
            Assert.Equal(Flat(S0), walker.Transform.Forward, Near);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void WithoutAngularSpeedTheWalkerDoesNotTurn(float angular)
    {
        Ground();
        Spot("from", new Vector3(1, 0, 3));
        Spot("to", new Vector3(5, 0, 3.4f));
        var (_, walker) = Walk(("from", "to", 0, 10, 1, angular));
        // Half a unit into the third segment, so two corners have been passed without any turn.
        At(L0 + L1 + 0.5);
        Assert.Equal(Flat(S0), walker.Transform.Forward, Near);
        // An angular speed of 0 used as a divisor would yield infinity or NaN, so the results are
        // also checked to be finite.
        Assert.True(float.IsFinite(walker.Transform.Rotation.X) && float.IsFinite(walker.Transform.Position.X));
    }

    /// <summary>
    /// At 5.0 the second walk begins. Its own only segment points along +Z, so facing S2 shows that
    /// the start direction comes from the end of the walk before it.
    /// </summary>
    [Fact]
    public void AChainedWalkStartsFacingTheWayThePreviousOneEnded()
    {
        Ground();
        Spot("a", new Vector3(1, 0, 3));
        Spot("b", new Vector3(5, 0, 3.4f));
        Spot("c", new Vector3(5, 0, 5.4f));
        var (_, walker) = Walk(("a", "b", 0, 5, 1, 90), ("b", "c", 5, 5, 1, 90));
        At(5.0);
        Assert.Equal(new Vector3(5, 0, 3.4f), walker.Transform.Position, Near);
        Assert.Equal(Flat(S2), walker.Transform.Forward, Near);
    }

    /// <summary>
    /// Both walks cover the same time at full weight. After 1 s the first would put the walker at
    /// (2, 0, 1) and the second at (1, 0, 2); the second wins.
    /// </summary>
    [Fact]
    public void OfTwoFullyWeightedWalksTheLaterInputMovesTheObjectAndAnAgentIsWarped()
    {
        Ground();
        Spot("a", new Vector3(1, 0, 1));
        Spot("b", new Vector3(5, 0, 1));
        Spot("c", new Vector3(1, 0, 5));
        var (track, walker) = Walk(("a", "b", 0, 5, 1, 90), ("a", "c", 0, 5, 1, 90));
        At(1);
        Assert.Equal(new Vector3(1, 0, 2), walker.Transform.Position, Near);

        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 2; // the agent's speed wins over the clip's
        // Gives the agent a path of its own, so that hasPath being false afterwards proves the
        // path was dropped.
        agent.SetDestination(new Vector3(5, 0, 5));
        At(1);
        Assert.Equal(new Vector3(1, 0, 3), walker.Transform.Position, Near);
        Assert.False(agent.hasPath); // warped
        // The binding may be the agent as well as its object. At speed 2, half a second covers 1
        // unit, hence (1, 0, 2).
        director.SetGenericBinding(track, agent);
        At(0.5);
        Assert.Equal(new Vector3(1, 0, 2), walker.Transform.Position, Near);
    }

    /// <summary>
    /// The first clip starts and ends at the same spot, and the second names a destination that was
    /// never registered. Both are active at time 1, and neither may touch the walker, so its
    /// position is compared exactly.
    /// </summary>
    [Fact]
    public void AOneCornerPathOrAMissingTransformLeavesTheObjectAloneAndAMovedDestinationIsWalkedAnew()
    {
        Ground();
        Spot("a", new Vector3(1, 0, 1));
        var b = Spot("b", new Vector3(5, 0, 1));
        var (_, walker) = Walk(("a", "a", 0, 5, 1, 90), ("a", "nowhere", 0, 5, 1, 90), ("a", "b", 5, 5, 1, 90));
        At(1);
        Assert.Equal(new Vector3(9, 9, 9), walker.Transform.Position);

        At(6);
        Assert.Equal(new Vector3(2, 0, 1), walker.Transform.Position, Near);
        b.Position = new Vector3(1, 0, 5); // moved during play: the next frame walks the new path
        // The same time is evaluated again, so only the moved destination can account for the new
        // position and facing.
        At(6);
        Assert.Equal(new Vector3(1, 0, 2), walker.Transform.Position, Near);
        Assert.Equal(Vector3.UnitZ, walker.Transform.Forward, Near);
    }
}
