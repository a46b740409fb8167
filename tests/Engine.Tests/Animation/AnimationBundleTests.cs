/*
 * Takes animation clips, controllers and override controllers through a content bundle and runs
 * what comes out. The first test builds the objects in code, writes each as a JSON document, packs
 * and loads them, then plays the result on an Animator. The second packs a handwritten controller
 * with faults in it and checks which parts survive and which warnings are logged. References
 * between documents go by the names that the nested resolver supplies while writing.
 * LabelBehaviour records state entries in a static list, which the constructor clears for each
 * test.
 */
using System.Text;
using ContentBuilder;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Serialization;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>
/// Notes each state entry with its field values, so one record shows both that the behaviour ran
/// and that `label` and `marks` came through loading.
/// </summary>
[Serializable]
public sealed class LabelBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Static because the loader creates the instance that runs, and the test holds no reference to
    /// it.
    /// </summary>
    public static readonly List<string> Entered = new();
    public string label = "";
    public int[] marks = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Entered.Add(label + ":" + string.Join(",", marks));
}

public class AnimationBundleTests : IDisposable
{
    private const string Bundle = "anim/actor";
    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();

    public AnimationBundleTests()
    {
        // Documents name behaviour types as text, so this assembly has to be allowed before a
        // controller that uses them is loaded.
        AuthoredTypes.Allow(typeof(LabelBehaviour).Assembly);
        LabelBehaviour.Entered.Clear();
    }

    public void Dispose()
    {
        // Loaded bundles are kept in a static list and would carry over to later tests. They go
        // first, while the folder with their packed files still exists.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    /// <summary>Names the clips as the bundle will hold them, so the documents can refer to them.</summary>
    private sealed class Names(Dictionary<object, string> names) : IAssetResolver
    {
        /// <summary>
        /// Only writing goes through this resolver, so a load attempt reports an error and gives
        /// nothing.
        /// </summary>
        public object? Load(string bundleName, string assetName, Type type, out string? error)
        {
            error = "writing only";
            return null;
        }

        public bool TryIdentify(object asset, out string bundleName, out string assetName)
        {
            // The bundle name is set even for an unknown asset, so a caller must go by the return
            // value; the asset name is then null.
            bundleName = Bundle;
            return names.TryGetValue(asset, out assetName!);
        }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void ClipsControllersAndOverridesLoadFromABundleAndRun()
    {
        var idle = AnimatorTests.Ramp("idle", 1f);
        idle.AddEvent(new AnimationEvent(0.5f, "Hit") { stringParameter = "half" });
        var run = AnimatorTests.Ramp("run", 2f);
        var slow = AnimatorTests.Ramp("idle_slow", 4f);

        var controller = new AnimatorController("actor");
        // The default of 0.25 is under the 0.5 threshold of the transition to Run, so the actor
        // stays in Idle until the test raises the speed.
        controller.AddParameter("speed", AnimatorControllerParameterType.Float).DefaultFloat = 0.25f;
        controller.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idleState = layer.AddState("Idle", idle);
        idleState.Loop = true;
        idleState.Tag = "calm";
        idleState.Behaviours.Add(new LabelBehaviour { label = "idle", marks = [1, 2] });
        var runState = layer.AddState("Run", run);
        idleState.AddTransition(runState).AddCondition(AnimatorConditionMode.Greater, "speed", 0.5f);
        runState.AddTransition(idleState, hasExitTime: true, exitTime: 1f);

        var over = new AnimatorOverrideController(controller);
        // Overrides are keyed by the name of the base controller's clip, not by the state's name.
        over["idle"] = slow;

        // These names must match the ones used in the pack below, or the references won't resolve
        // on loading. The override controller isn't listed because no document refers to it.
        var names = new Names(new Dictionary<object, string>
        {
            [idle] = "anim/idle.anim", [run] = "anim/run.anim", [slow] = "anim/idle_slow.anim", [controller] = "anim/actor.controller",
        });
        string Doc(object record)
        {
            var json = DocumentWriter.WriteRecord(record, names, out var problems);
            // A reference that couldn't be named would turn up here, at the document that caused
            // it, and not later as a missing clip.
            Assert.Empty(problems.Messages);
            return json;
        }

        var pack = new PackInput();
        pack.AddBundle(Bundle)
            .Add("anim/idle.anim", Utf8(Doc(AnimationClipData.From(idle))))
            .Add("anim/run.anim", Utf8(Doc(AnimationClipData.From(run))))
            .Add("anim/idle_slow.anim", Utf8(Doc(AnimationClipData.From(slow))))
            .Add("anim/actor.controller", Utf8(Doc(AnimatorControllerData.From(controller))))
            .Add("anim/actor_slow.overrideController", Utf8(Doc(AnimatorOverrideControllerData.From(over))));
        var result = PackBuilder.Build(pack, _temp.Path);
        // The packed file is read from the offset the build reports, so path and offset must come
        // from the same result.
        var bundle = AssetBundle.Load(result[Bundle].PackedPath, result.ByteOffset, out var error);
        Assert.True(bundle is not null, error);

        // The bare name finds the asset without folder or extension, while the controller is
        // fetched below by its full name.
        var loaded = bundle.LoadAsset<AnimatorOverrideController>("actor_slow")!;
        Assert.NotNull(loaded);
        Assert.Equal("idle_slow", loaded["idle"]!.Name);
        var baseController = Assert.IsType<AnimatorController>(loaded.RuntimeAnimatorController);
        // The override's base and a direct load give one shared instance, not two copies.
        Assert.Same(bundle.LoadAsset<AnimatorController>("anim/actor.controller"), baseController);
        Assert.Equal(["speed", "jump"], baseController.Parameters.Select(p => p.Name));
        var loadedIdle = baseController.Layers[0].States[0];
        Assert.Equal(("Idle", true, "calm"), (loadedIdle.Name, loadedIdle.Loop, loadedIdle.Tag));
        Assert.Equal(0.5f, loadedIdle.Clip!.Events[0].time);

        var a = new GameObject("actor").AddComponent<Animator>();
        a.RuntimeAnimatorController = loaded;
        // Time is advanced by hand here, with no driver frames in between.
        a.Evaluate(1f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(4f, info.Length);               // the override's clip plays
        Assert.Equal(["idle:1,2"], LabelBehaviour.Entered);
        Assert.Equal(0.25f, a.GetFloat("speed"));

        a.SetFloat("speed", 1f);
        // A speed of 1 is over 0.5, so a short step is enough to enter Run. The name check accepts
        // the layer prefix too.
        a.Evaluate(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base.Run"));
        // Run lasts 2 s, so two more seconds take it to exit time 1, one full pass, and back to
        // Idle.
        a.Evaluate(2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // left Run at its exit time
    }

    [Fact]
    public void BrokenPartsOfAControllerAreLeftOutAndReported()
    {
        // Holds three faults: a transition to a state that doesn't exist, a behaviour type that
        // isn't a state behaviour, and a second state "A". The valid behaviour follows the bad one
        // to show that a fault costs only its own entry.
        const string json = """
        {"formatVersion": 1, "type": "Engine.Animation.AnimatorControllerData", "fields": {
          "layers": [{"name": "Base", "states": [
            {"name": "A", "transitions": [{"destination": "Nowhere"}],
             "behaviours": [{"type": "System.String"}, {"type": "Engine.Tests.Animation.LabelBehaviour", "fields": "{\"label\": \"x\"}"}]},
            {"name": "A"}]}]}}
        """;
        var pack = new PackInput();
        pack.AddBundle("anim/bad").Add("anim/bad.controller", Utf8(json)).Add("anim/not.anim", Utf8("{\"formatVersion\": 1, \"type\": \"Nope\"}"));
        var result = PackBuilder.Build(pack, _temp.Path);
        var bundle = AssetBundle.Load(result["anim/bad"].PackedPath, result.ByteOffset, out _)!;

        var c = bundle.LoadAsset<AnimatorController>("bad")!;
        // The first "A" is the one kept, as the behaviour found on it below proves.
        var state = Assert.Single(c.Layers[0].States);
        Assert.Empty(state.Transitions);
        Assert.Equal("x", Assert.IsType<LabelBehaviour>(Assert.Single(state.Behaviours)).label);
        var warnings = string.Join("\n", _driver.Logs.Select(l => l.Message));
        Assert.Contains("unknown state 'Nowhere'", warnings);
        Assert.Contains("'System.String' is not a [Serializable] state behaviour type", warnings);
        Assert.Contains("repeated name", warnings);

        // A document of an unknown type makes the load return null, not throw.
        Assert.Null(bundle.LoadAsset<AnimationClip>("not"));
    }
}
