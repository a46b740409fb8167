/*
 * Covers a set of small helpers: a worker that repeats a batch at intervals with a step budget per
 * frame, a component holder that lets go of destroyed objects, layer and component helpers, a
 * reflection walker for property paths, and asset fields loaded by string key. The world's
 * scheduler isn't started and tests step frames by hand, so the number of frames and their length
 * are exact. The asset-loading hook and the layer names are static, so Dispose resets both before
 * the next test.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.SceneRender;

public sealed class VitrelUtilityTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose()
    {
        // A hook left in place would go on answering asset fields in later tests.
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        LayerMask.ResetNames();
        world.Dispose();
    }

    [Fact]
    public void OnStepPerformSpendsTheFramesBudget()
    {
        var steps = new List<int>();
        // With a budget of 3, each third call returns true to ask for a frame break, and the count
        // then starts again.
        using var every3 = new IntervalPerform<int>(1f, 3, () => Nothing(), steps.Add);
        Assert.Equal([false, false, true, false, false, true], Enumerable.Range(0, 6).Select(every3.OnStepPerform).ToArray());
        // A budget of 0 means no limit, so no call asks for a break. The step action runs whatever
        // the result: 6 + 5 calls make 11 steps.
        using var unlimited = new IntervalPerform<int>(1f, 0, () => Nothing(), steps.Add);
        Assert.All(Enumerable.Range(0, 5).Select(unlimited.OnStepPerform), Assert.False);
        Assert.Equal(11, steps.Count);
    }

    /// <summary>
    /// An empty batch, for tests that call the steps themselves or look only at the interval.
    /// </summary>
    private static IEnumerator Nothing()
    {
        yield break;
    }

    [Fact]
    public void BatchesRunEveryIntervalWithAFrameBreakWhenTheBudgetIsSpentAndNotWhilePaused()
    {
        var frames = new List<int>();
        // The batch needs the worker and the worker's constructor needs the batch, so the variable
        // is declared first and captured. It is assigned before the batch first runs, a frame
        // later.
        IntervalPerform<int>? worker = null;
        IEnumerator Batch()
        {
            // Four steps on a budget of two break after i = 1 and i = 3, so one batch works in two
            // frames.
            for (int i = 0; i < 4; i++)
                if (worker!.OnStepPerform(i)) yield return null;
        }
        worker = new IntervalPerform<int>(0.5f, 2, Batch, _ => frames.Add(Time.FrameCount));

        // The first batch starts one frame after the worker was made and spends two steps a frame.
        Assert.Empty(frames);
        world.Step(1, 0.1f);
        Assert.Equal([1, 1], frames);
        world.Step(1, 0.1f);
        Assert.Equal([1, 1, 2, 2], frames);
        // Three frames add up to 0.3 s, short of the 0.5 s interval, so the count stays at 4. The
        // four frames after them see the second batch through, which makes 8.
        world.Step(3, 0.1f);
        Assert.Equal(4, frames.Count);
        world.Step(4, 0.1f);
        Assert.Equal(8, frames.Count);
        worker.Pause();
        // The count is taken only after ten paused frames, so a step made just after the pause
        // wouldn't matter; the next ten must add none.
        world.Step(10, 0.1f);
        int paused = frames.Count;
        world.Step(10, 0.1f);
        Assert.Equal(paused, frames.Count);
        worker.Resume();
        world.Step(10, 0.1f);
        Assert.True(frames.Count > paused);

        worker.Dispose();
        int stopped = frames.Count;
        world.Step(20, 0.1f);
        Assert.Equal(stopped, frames.Count);
    }

    [Fact]
    public void ChangingTheIntervalAfterTheFirstWaitLogsAndReplacesTheWait()
    {
        using var worker = new IntervalPerform<int>(1f, 0, () => Nothing(), _ => { });
        worker.Interval = 2f;
        // The wait object doesn't exist until the worker has run, so the change before that has
        // nothing to replace. Later, setting an equal value keeps the same object and only a
        // different one makes a new wait and logs it.
        Assert.Null(worker.intervalWait);
        world.Step(2);
        var first = worker.intervalWait;
        worker.Interval = 2f;
        Assert.Same(first, worker.intervalWait);
        worker.Interval = 0.25f;
        Assert.NotSame(first, worker.intervalWait);
        Assert.Contains("new wait====0.25", world.Errors);
    }

    [Fact]
    public void AutoFreeComponentForgetsOnceTheObjectIsDestroyed()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var holder = new AutoFreeComponent<Camera>(cam);
        Assert.Same(cam, holder.Get());
        EngineObject.DestroyImmediate(go);
        Assert.Null(holder.Get());
        // Reading the field directly shows that Get dropped the stored reference and didn't merely
        // return null.
        Assert.Null(holder.component);
        holder.Set(null);
        Assert.Null(holder.comObj);
    }

    [Fact]
    public void GameObjectHelpersAddOnceTestAndSetLayersDepthFirst()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        // Three levels are needed to show that the layer change goes beyond direct children.
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);

        Assert.False(root.HasComponent<MeshFilter>());
        var filter = root.GetOrAddComponent<MeshFilter>();
        Assert.Same(filter, root.GetOrAddComponent<MeshFilter>());
        Assert.Same(filter, root.GetOrAddComponent(typeof(MeshFilter)));
        Assert.True(root.HasComponent(typeof(MeshFilter)));
        root.SetLayerRecursively(9);
        Assert.Equal([9, 9, 9], new[] { root.Layer, child.Layer, grandchild.Layer });

        // A null object makes these helpers throw, where a plain false or a silent return might be
        // expected.
        GameObject nothing = null!;
        Assert.Throws<NullReferenceException>(() => nothing.GetOrAddComponent<MeshFilter>());
        Assert.Throws<NullReferenceException>(() => nothing.HasComponent(typeof(MeshFilter)));
        Assert.Throws<NullReferenceException>(() => nothing.SetLayerRecursively(1));
    }

    /// <summary>
    /// A C# shift uses only the low five bits of its count, so layer 41 tests bit 9 (41 - 32). A
    /// mask of -1 has all bits set.
    /// </summary>
    [Theory]
    [InlineData(1 << 9, 41, true)]
    [InlineData(1 << 9, 9, true)]
    [InlineData(1 << 9, 8, false)]
    [InlineData(-1, 31, true)]
    public void MaskContainsTestsTheLayerBitModulo32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, LayerMaskExtension.Contains(new LayerMask(mask), layer));

    [Fact]
    public void GetMaskKeepsOnlyNamedLayers()
    {
        // Layer 8 gets its name here, and the 1 in the expected mask comes from layer 0, which is
        // named without being set. Layer 3 has no name and adds nothing.
        LayerMask.SetLayerName(8, "Scene");
        Assert.Equal((1 << 8) | 1, LayerMaskExtension.GetMask(8, 0, 3, 40));
    }

    /// <summary>
    /// Its fields differ in kind on purpose: an array of references, a private string, a nested
    /// node and an array of a value type.
    /// </summary>
    private sealed class Node
    {
        public object?[]? items;
        private readonly string secret = "hidden";
        public Node? next;
        public int[] numbers = [1];
        public override string ToString() => secret;
    }

    [Fact]
    public void PropertyPathsWalkFieldsAndArrayElements()
    {
        var leaf = new Node();
        // "eleventh" sits at index 11, so the path below works only if both digits are read; a
        // single digit would give index 1, the leaf.
        var root = new Node { items = [null, leaf, "text", null, null, null, null, null, null, null, null, "eleventh"], next = leaf };
        Assert.Same(leaf, PropertyTool.GetObjectWithPropertyPath(root, "items.Array.data[1]"));
        Assert.Equal("hidden", PropertyTool.GetObjectWithPropertyPath(root, "items.Array.data[1].secret"));
        Assert.Equal("eleventh", PropertyTool.GetObjectWithPropertyPath(root, "items.Array.data[11]"));
        // An index past the end gives null, unlike an unknown field name, which throws.
        Assert.Null(PropertyTool.GetObjectWithPropertyPath(root, "items.Array.data[40]"));
        // A path ending in the size part returns the array itself, not its length.
        Assert.Same(root.items, PropertyTool.GetObjectWithPropertyPath(root, "items.Array.size"));
        Assert.Same(leaf, PropertyTool.GetObjectWithPropertyPath(root, "next"));

        Assert.Throws<NullReferenceException>(() => PropertyTool.GetObjectWithPropertyPath(root, "missing"));
        // Element 0 is null, so there is nothing to read `next` from.
        Assert.Throws<NullReferenceException>(() => PropertyTool.GetObjectWithPropertyPath(root, "items.Array.data[0].next"));
        Assert.Throws<InvalidCastException>(() => PropertyTool.GetObjectWithPropertyPath(root, "next.Array.data[0]"));
        // Elements are reached through a cast to an object array, which array covariance allows
        // for reference types only, so an int array fails just as the plain node does.
        Assert.Throws<InvalidCastException>(() => PropertyTool.GetObjectWithPropertyPath(root, "numbers.Array.data[0]"));
    }

    [Fact]
    public void AKeyedFieldLoadsOnceForAllWaitersInOrder()
    {
        var requests = new List<(string Key, Action<EngineObject?> Done)>();
        // The hook only notes each request, so the test decides when a load finishes.
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = (key, done) => requests.Add((key, done));
        var field = new KeyedMaterial("mats/stone");
        var got = new List<string>();
        field.GetAsset(m => got.Add("first " + m?.Name));
        // The second caller joins the load under way, so there is still one request, and both are
        // answered in calling order.
        field.GetAsset(m => got.Add("second " + m?.Name));
        Assert.Single(requests);
        Assert.Empty(got);

        requests[0].Done(new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "stone" });
        Assert.Equal(["first stone", "second stone"], got);
        // The asset is held by now, so the callback runs within the call and no new request is
        // made.
        field.GetAsset(m => got.Add("third " + m?.Name));
        Assert.Equal("third stone", got[^1]);
        Assert.Single(requests);
    }

    [Fact]
    public void AFailedLoadLeavesTheFieldEmptyAndAnEmptyKeyAnswersAtOnce()
    {
        var requests = new List<Action<EngineObject?>>();
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = (_, done) => requests.Add(done);
        var field = new KeyedMaterial("mats/missing");
        var results = new List<Material?>();
        field.GetAsset(results.Add);
        // A texture answers a request for a material; the wrong type counts as a failed load and
        // the waiter gets null.
        requests[0](new Texture2D(1, 1));
        Assert.Equal([null], results);
        // A failure isn't remembered, so asking again sends a second request. That one is never
        // answered here and adds no result.
        field.GetAsset(results.Add);
        Assert.Equal(2, requests.Count);

        var empty = new KeyedMaterial("");
        Assert.True(empty.IsEmpty);
        // An empty key calls back at once without a request. Results now number two: the failed
        // load and this one.
        empty.GetAsset(results.Add);
        Assert.Equal(2, results.Count);
        Assert.Equal(2, requests.Count);

        // Without a hook the callback still comes, so no caller waits forever, and the log names
        // the key.
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        var unhooked = new KeyedMaterial("mats/any");
        unhooked.GetAsset(results.Add);
        Assert.Equal(3, results.Count);
        Assert.Contains(world.Driver.Logs, l => l.Message.Contains("'mats/any' can't be loaded"));
    }

    /// <summary>
    /// Sets the inherited key in code, so a test needs no stored data to get a keyed field.
    /// </summary>
    private sealed class KeyedMaterial : UnreferenceMaterialField
    {
        public KeyedMaterial(string key) => assetKey = key;
    }
}
