/*
 * Checks clip overrides, weighted clip choice and two animator state behaviours. Components that
 * read their setup on activation are built on an inactive object, configured and then switched on.
 * The state behaviours are driven by calling their callbacks directly with made-up state data, so
 * no animator has to play; only the switcher test steps the world through time.
 */
using Engine.Animation;
using Engine.Core;
using Game;

namespace Client.Tests.Battle;

/// <summary>Clip tables, the switcher's weighted picks and the two state behaviours.</summary>
public sealed class AnimatorHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own world and
    /// disposes it.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only the fourth argument varies: it is the time the disable behaviour compares with its
    /// threshold.
    /// </summary>
    private static AnimatorStateInfo At(float t) => new(1, 2, 3, t, 1f, 1f, 1f, false);

    [Fact]
    public void ClipTablesReplaceTheirClipsKeepEarlierOverridesAndComeOffWhenDisabled()
    {
        var controller = new AnimatorController("model");
        var layer = controller.AddLayer("Base");
        var idle = new AnimationClip("idle") { Length = 1f };
        var run = new AnimationClip("run") { Length = 1f };
        layer.AddState("Idle", idle);
        layer.AddState("Run", run);
        var earlier = new AnimatorOverrideController(controller);
        var oldRun = new AnimationClip("old_run");
        earlier["run"] = oldRun;
        var go = new GameObject("model");
        // Kept inactive so that the earlier override controller is already assigned when the clip
        // override component wakes.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = earlier;
        var over = go.AddComponent<AnimatorClipOverride>();
        go.SetActive(true);
        var ctl = (AnimatorOverrideController)animator.RuntimeAnimatorController!;
        // Activation has put the component's own controller on the animator, with the earlier
        // "run" override carried over.
        Assert.Same(over.controler, ctl);
        Assert.Same(oldRun, ctl["run"]);

        var sword = new AnimationClip("sword_idle");
        var table = new AnimationClipPairs();
        table.pairs[idle] = sword;
        // The model does not use this clip, so the pair must not disturb the others.
        table.pairs[new AnimationClip("unused")] = new AnimationClip("x");
        over.SetOverrideData(table);
        Assert.Same(sword, ctl["idle"]);
        Assert.Same(oldRun, ctl["run"]);
        Assert.Same(table, over.GetOverrideData());

        // Disabling brings back the base clip and enabling applies the stored table again. Null
        // data drops the table for good, yet the older "run" override survives.
        over.Enabled = false;
        Assert.Same(idle, ctl["idle"]);
        over.Enabled = true;
        Assert.Same(sword, ctl["idle"]);
        over.SetOverrideData(null);
        Assert.Same(idle, ctl["idle"]);
        Assert.Same(oldRun, ctl["run"]);
    }

    /// <summary>
    /// Weights 1 and 3 give running sums 1 and 4. A draw of 0 is below 1 and picks index 0; a draw
    /// of 1 is not below 1 but is below 4, so it picks index 1; a draw of 4 is below neither and
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 3f }, 1f, 1)]
    [InlineData(new[] { 1f, 3f }, 4f, -1)]
    [InlineData(new[] { 1f }, 0.5f, 0)]          // the second clip has no weight: counts 0
    [InlineData(new[] { 1f }, 1f, -1)]
    [InlineData(new[] { 0f, 1f, 5f }, 0.5f, 1)]  // the third weight has no clip: ignored
    [InlineData(new[] { 0f, 1f, 5f }, 1f, -1)]
    public void TheSwitcherPicksTheFirstRunningSumAboveTheDraw(float[] weights, float draw, int index) =>
        Assert.Equal(index, AnimationSwitcher.Pick(weights, 2, draw));

    [Fact]
    public void TheSwitcherPlaysItsClipsInTurn()
    {
        // A fixed seed makes the sequence of picks, and so the ratio checked below, repeatable.
        Rng.Seed(3);
        var go = new GameObject("fan");
        go.SetActive(false);
        var player = go.AddComponent<AnimationPlayer>();
        var sw = go.AddComponent<AnimationSwitcher>();
        sw.clips = [new AnimationClip("a") { Length = 1f }, new AnimationClip("b") { Length = 1f }];
        sw.weights = [1f, 3f];
        go.SetActive(true);
        world.Step();
        // The switcher's clips are known to the player by their index as text.
        Assert.True(player.IsPlayingClip("0"));
        int a = 0, b = 0;
        // 400 steps of 0.5 with clips of length 1 leave room for roughly 200 picks. The expected
        // ratio is 3, and the range allows for chance.
        for (int i = 0; i < 400; i++)
        {
            world.Step(1, 0.5f);
            if (player.IsPlayingClip("0")) a++;
            if (player.IsPlayingClip("1")) b++;
        }
        Assert.True(a > 0);
        Assert.InRange((double)b / a, 2.0, 4.5); // weights 1 and 3
    }

    /// <summary>
    /// Each update tests the time remembered from the one before. With threshold 0.5 and times 0.2,
    /// 0.4, 0.6, 0.8, the update at 0.6 still sees 0.4; the update at 0.8 sees 0.6 and switches
    /// off, hence index 3.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.5f, 1f, 1f }, 2)]
    [InlineData(0f, new[] { 0f, 0.1f }, 0)] // the memory starts at 0, which already reaches 0
    [InlineData(0.5f, new[] { 0.2f, 0.4f, 0.6f, 0.8f }, 3)]
    public void TheDisableBehaviourSwitchesOffAtTheUpdateAfterTheThreshold(float threshold, float[] times, int offAt)
    {
        var animator = new GameObject("m").AddComponent<Animator>();
        var b = new Tavrin.AnimatorDisableBehaviour { normalizeTime = threshold };
        for (int i = 0; i < times.Length; i++)
        {
            b.OnStateUpdate(animator, At(times[i]), 0);
            Assert.Equal(i < offAt, animator.Enabled);
        }
        // Switching off also resets the remembered time to 0.
        Assert.Equal(0f, b.lastNormalizedTime);
    }

    [Fact]
    public void TheBoolBehaviourSetsItsParametersOnEntryAndExit()
    {
        var controller = new AnimatorController("m");
        controller.AddParameter("armed", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("idle"));
        var animator = new GameObject("m").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var b = new Tavrin.AnimatorBoolBehaviour
        {
            enterSets = [new Tavrin.AnimatorBoolBehaviour.ParamData { name = "armed", data = true }],
            exitSets = [new Tavrin.AnimatorBoolBehaviour.ParamData { name = "armed", data = false }],
        };
        b.OnStateEnter(animator, At(0), 0);
        Assert.True(animator.GetBool("armed"));
        b.OnStateExit(animator, At(1), 0);
        Assert.False(animator.GetBool("armed"));
        // Both flags are set once an entry and an exit have been handled.
        Assert.True(b.enterSetsInited && b.exitSetsInited);
    }
}
