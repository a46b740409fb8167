/*
 * Plays buff stages on a real actor inside a small engine world and checks what each kind of
 * removal leaves behind. The constructor packs two effect prefabs, installs them through
 * BundleRoad, registers the materials, clip and buff asset with the in-memory Loader, and sets the
 * static hooks the buff code reads; Dispose clears the loader and the anchor hook again. Tests get
 * a player from Player(), play keys on it and advance time with road.Step at 0.1 s a frame.
 * Results are read from the actor's children, its first material, the effect pool's reference
 * count and the logged errors.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Serialization;
using Game;
using Tavrin;
using Pools = Game.GameObjectPool;

namespace Client.Tests.Battle;

/// <summary>Buff stages played by key on an actor: one-shot and continuous instances, soft and forced removal.</summary>
public sealed class BuffTests : IDisposable
{
    /// <summary>
    /// Answers from a dictionary inside the LoadObject call itself, so waiting in these tests comes
    /// from the bundled effects and not from this loader. A path that was not registered gets no
    /// callback at all, neither an object nor an error.
    /// </summary>
    private sealed class Loader : IResourceLoader
    {
        public readonly Dictionary<string, EngineObject> Assets = new();

        /// <summary>
        /// Keys in Assets must follow this form: a Material named burn_overlay1 is registered as
        /// "Material/burn_overlay1".
        /// </summary>
        public string? NameToAssetBundleName<T>(string assetName) => typeof(T).Name + "/" + assetName;

        public void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded)
        {
            if (Assets.TryGetValue(path, out var a)) onloaded(a, null);
        }
    }

    private static int s_n;
    private readonly BundleRoad road;
    private readonly Pools pools;
    private readonly Loader loader = new();
    private readonly BuffManager manager;
    private readonly GameObject actor;
    private readonly MeshRenderer body;
    /// <summary>
    /// Initialisers run in textual order, so this one raises the counter and buffName then reads
    /// the same number: the first test gets burn_overlay1 and burn1. Swapping the two fields would
    /// pair different numbers. xUnit builds a new instance for each test, so names do not repeat
    /// between tests.
    /// </summary>
    private readonly string overlay = "burn_overlay" + ++s_n;
    private readonly string buffName = "burn" + s_n;

    public BuffTests()
    {
        AuthoredTypes.Allow(typeof(TimeEvent).Assembly);
        var pack = new PackInput { Version = "1" };
        // The end key at 0.5 s gives this effect a finish, five frames of 0.1 s after it starts;
        // the step counts in the tests are chosen around that number.
        pack.AddBundle("effect/1.prefab").Add("effect/1.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "hit", "components": [
              {"id": 2, "type": "Game.TimeEvent", "fields": {"timeEventDatas": [{"key": "end", "time": 0.5}]}}]}]}
            """);
        // Without a TimeEvent there is nothing to end this effect, so a stage using it stays on
        // until it is stopped or removed.
        pack.AddBundle("effect/2.prefab").Add("effect/2.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "aura"}]}""");
        road = new BundleRoad(pack, frameTime: 0.1f);
        road.InstallLocal();
        ResourceLoader.Current = loader;
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, 0);
        manager = new GameObject("buffs").AddComponent<BuffManager>();
        // The actor is its own anchor, so a played effect becomes a child of the actor and the
        // tests can count effects by ChildCount.
        BuffManager.GetAnchorDel = (_, a) => a;
        BuffManager.PlayAnimDel = null;
        actor = new GameObject("hero");
        body = actor.AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "skin" };
        actor.AddComponent<RendererEffect>();
        actor.AddComponent<Animator>();
        loader.Assets["Material/" + overlay] = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = overlay };
        loader.Assets["AnimationClip/buff_pulse" + s_n] = new AnimationClip("buff_pulse" + s_n) { WrapMode = Engine.Maths.WrapMode.Once };
        // "burn" pairs an overlay with the endless effect and is continuous. "shield_hit" ends
        // with effect 1, and "flash" pairs that effect with an overlay driven by a play-once clip,
        // so both are one-shots. Two stages sharing a key are played together by one Play call.
        loader.Assets["BuffAsset/" + buffName] = new BuffAsset
        {
            Name = buffName,
            buffStages =
            [
                new BuffStage { key = "burn", hasRendererEffect = true, rendererEffectData = new RendererEffectData { materialNames = [overlay] } },
                new BuffStage { key = "burn", hasEffect = true, effectId = 2 },
                new BuffStage { key = "shield_hit", hasEffect = true, effectId = 1 },
                new BuffStage { key = "flash", hasRendererEffect = true, rendererEffectData = new RendererEffectData { materialNames = [overlay], animationClipName = "buff_pulse" + s_n } },
                new BuffStage { key = "flash", hasEffect = true, effectId = 1 },
            ],
        };
    }

    public void Dispose()
    {
        ResourceLoader.Current = null;
        BuffManager.GetAnchorDel = null;
        road.Dispose();
    }

    /// <summary>
    /// AddPlayer answers through a callback once the resources are ready, so frames are stepped
    /// until it has run. Calling this twice gives two players of the same asset on the same actor.
    /// </summary>
    private BuffPlayer Player()
    {
        BuffPlayer? made = null;
        manager.AddPlayer(buffName, actor, p => made = p);
        road.StepUntil(() => made is not null);
        return made!;
    }

    /// <summary>
    /// Tells which material is on the body: the overlay's name while an overlay stage is on, a name
    /// beginning with "skin" once it has been reverted.
    /// </summary>
    private string Skin => body.SharedMaterials[0]!.Name;

    [Fact]
    public void AOneShotKeyEndsWithItsEffectAndAContinuousOneStaysOn()
    {
        var player = Player();
        int finished = 0;
        player.Play("shield_hit", () => finished++);
        // The effect object is taken while it is still a child of the actor; after the finish it
        // is found idle in its pool instead.
        var hit = actor.Transform.GetChild(0).GameObject;
        // Three frames reach 0.3 s, short of the end key at 0.5 s; three more pass it.
        road.Step(3);
        Assert.Equal(0, finished);
        road.Step(3);
        Assert.Equal(1, finished);
        Assert.True(pools.FindPool(ResManager.EffectIdToAssetId(1))!.IsIdle(hit));

        player.Play("burn", () => finished++);
        Assert.Equal(overlay, Skin);
        road.Step(20);
        Assert.Equal(1, finished);
        Assert.True(player.IsPlaying("burn"));

        // A silent key: recorded, never finishes.
        player.Play("nothing", () => finished++);
        road.Step(2);
        Assert.True(player.IsPlaying("nothing"));
        Assert.Equal(1, finished);

        // The silent key is stopped first, while "burn" is left playing: a continuous instance
        // does not hold up the removal, whose handler has run by the time Remove returns.
        player.Stop("nothing");
        bool removed = false;
        player.OnRemoveAction = () => removed = true;
        player.Remove();
        Assert.True(removed);
        Assert.StartsWith("skin", Skin);
        Assert.Equal(0, actor.Transform.ChildCount);
    }

    [Fact]
    public void ASoftRemovalWaitsForARunningInstanceAndStillRevertsItAtItsEnd()
    {
        var player = Player();
        player.Play("flash");
        Assert.Equal(overlay, Skin);
        bool removed = false;
        player.OnRemoveAction = () => removed = true;
        // The one-shot is still running, so this call only requests the removal. Six frames, 0.6
        // s, carry the effect past its 0.5 s end, and then the overlay is reverted and the handler
        // called.
        player.Remove(false);
        Assert.False(removed);
        Assert.Equal(overlay, Skin);
        road.Step(6);
        Assert.True(removed);
        Assert.StartsWith("skin", Skin);
    }

    [Fact]
    public void AForcedRemovalRevertsAtOnceWithoutFinishing()
    {
        var player = Player();
        int finished = 0;
        player.Play("shield_hit", () => finished++);
        bool removed = false;
        player.OnRemoveAction = () => removed = true;
        player.Remove(true);
        Assert.True(removed);
        Assert.Equal(0, actor.Transform.ChildCount);
        // Ten frames go well past the 0.5 s at which the effect would have ended, so a finish
        // callback left behind by the forced removal would show up here.
        road.Step(10);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void UnsetDelegatesAreLoggedOnceAndTheirPartsSkipped()
    {
        var player = Player();
        BuffManager.GetAnchorDel = null;
        // The stage is added to the asset after the player was made and still plays, so stages are
        // looked up when Play is called. PlayAnimDel is null from the constructor.
        player.buffAsset.buffStages = [.. player.buffAsset.buffStages!, new BuffStage { key = "dance", hasAnim = true, animName = "dance" }];
        player.Play("shield_hit");
        player.Play("shield_hit");
        player.Play("dance");
        player.Play("dance");
        Assert.Equal(0, actor.Transform.ChildCount);
        Assert.Single(road.World.Errors, e => e.Contains("GetAnchorDel"));
        Assert.Single(road.World.Errors, e => e.Contains("PlayAnimDel"));
    }

    [Fact]
    public void StageResourcesAreTakenOncePerAssetAndGivenBackAtTheLastRemoval()
    {
        var a = Player();
        var b = Player();
        var pool = pools.FindPool(ResManager.EffectIdToAssetId(2))!;
        // Two players are alive but the pool is referenced once: the effects are held for the
        // asset, not for each player. Removing the first player therefore leaves the count at 1.
        Assert.Equal(1, pool.RefCount);
        manager.RemovePlayer(a, true);
        Assert.Equal(1, pool.RefCount);
        manager.RemovePlayer(b);
        Assert.True(pool.RefCount <= 0);
    }
    [Fact]
    public void AFailingScriptCallbackDoesNotKeepTheRemovalFromCompleting()
    {
        // The instance's own finish callback fails: the soft removal waiting on it still completes.
        var a = Player();
        a.Play("flash", () => throw new InvalidOperationException("finish failed"));
        bool removed = false;
        a.OnRemoveAction = () => removed = true;
        a.Remove(false);
        road.Step(6);
        Assert.True(removed);
        Assert.StartsWith("skin", Skin);
        Assert.Contains(road.World.Errors, e => e.Contains("finish failed"));

        // A failing removal handler of the script: the manager's own handler still gives the asset back.
        var b = Player();
        var pool = pools.FindPool(ResManager.EffectIdToAssetId(2))!;
        // The manager is told of this player only now, after it removed itself above. The other
        // player still holds the asset, so the pool keeps its reference.
        manager.RemovePlayer(a, true);
        Assert.Equal(1, pool.RefCount);
        b.OnRemoveAction = () => throw new InvalidOperationException("remove failed");
        manager.RemovePlayer(b, true);
        Assert.True(pool.RefCount <= 0);
        Assert.Contains(road.World.Errors, e => e.Contains("remove failed"));
    }
    [Fact]
    public void EachRemovalGivesTheAssetBackOnceAndLeavesNoHandlerBehind()
    {
        var a = Player();
        var b = Player();
        var c = Player();
        var pool = pools.FindPool(ResManager.EffectIdToAssetId(2))!;
        manager.RemovePlayer(a, true);
        // Three players hold the asset. The first removal leaves two holders and the repeated one
        // leaves one, so the pool stays at 1 until c goes. A handler surviving the first removal
        // would run again in the second, drop two at once and release the pool too early.
        Assert.Null(a.OnRemoveAction);
        // A second removal of the same player drops one more reference, not one per earlier removal.
        manager.RemovePlayer(a, true);
        Assert.Null(a.OnRemoveAction);
        Assert.Equal(1, pool.RefCount);
        manager.RemovePlayer(c, true);
        Assert.True(pool.RefCount <= 0);
        GC.KeepAlive(b);
    }
    [Fact]
    public void APlayerAskedForWhileTheAssetLoadsWaitsForItsStageResourcesToo()
    {
        BuffPlayer? a = null, b = null;
        // Both requests are made before any frame is stepped, so the second arrives while the
        // first is still waiting for the effects.
        manager.AddPlayer(buffName, actor, p => a = p);
        manager.AddPlayer(buffName, actor, p => b = p);
        road.StepUntil(() => b is not null);
        b!.Play("burn");
        // Only the effect half of "burn" adds a child, so a count of 1 shows that the prefab was
        // ready when the second callback ran.
        Assert.Equal(1, actor.Transform.ChildCount);
        road.StepUntil(() => a is not null);
    }
    [Fact]
    public void AFailingScriptDelegateSkipsItsPartAndThePlayGoesOn()
    {
        var player = Player();
        BuffManager.GetAnchorDel = (_, _) => throw new InvalidOperationException("no anchor");
        BuffManager.PlayAnimDel = (_, _) => throw new InvalidOperationException("no state");
        var animator = actor.GetComponent<Animator>()!;
        animator.Speed = 1;
        // A third "burn" stage with a speed scale of 2. Its animation delegate throws, so the
        // animator must still be at speed 1 afterwards, while the overlay stage of the same key is
        // applied.
        player.buffAsset.buffStages = [.. player.buffAsset.buffStages!, new BuffStage { key = "burn", hasAnim = true, animName = "dance", animSpeedScale = 2 }];
        player.Play("burn");
        Assert.True(player.IsPlaying("burn"));
        Assert.Equal(overlay, Skin);
        Assert.Equal(1f, animator.Speed);
        Assert.Contains(road.World.Errors, e => e.Contains("no anchor"));
        Assert.Contains(road.World.Errors, e => e.Contains("no state"));
        bool removed = false;
        player.OnRemoveAction = () => removed = true;
        player.Remove(false);
        Assert.True(removed);
        Assert.StartsWith("skin", Skin);
    }
}
