/*
 * Tests TavrinRenderer, which gives a MeshRenderer variants of its origin materials, together with
 * the effect managers, culling and per-camera lighting that act around a camera's render. The
 * constructor hooks Graphics into a fresh EngineWorld on a NullGraphicsDevice, so a world step
 * renders the cameras and the tests read the results from renderers, recorded draws or
 * RenderSettings. The helpers build wrapped cubes, cameras and effects with their fields already
 * set when they become active. The variant cache, culling manager, render settings and keyword
 * names are shared static state, part of which Dispose puts back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Hollowmere;
using Tavrin;

namespace Client.Tests.Framework.Rendering;

public sealed class RendererWrapperTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private readonly NullGraphicsDevice _device = new();
    private readonly List<RenderEffectManager> _managers = new();

    public RendererWrapperTests()
    {
        // The device is in place and the frame loop hooked before any test steps the world, since
        // the steps are what make the cameras render.
        Graphics.UseDevice(_device);
        Graphics.HookFrameLoop(_world.World);
        RenderSettings.Reset();
    }

    public void Dispose()
    {
        // Managers and hidden renderers are dealt with while the world still exists. The last line
        // swaps in a new null device, so later code does not go on drawing to this test's one.
        foreach (var m in _managers) m.Destroy();
        CullingManager.Instance.RestoreRenderers();
        RenderSettings.Reset();
        _world.Dispose();
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    private static Shader Unlit => Shader.Find(BuiltinShaders.UnlitName)!;

    private static (TavrinRenderer Wrapper, MeshRenderer Renderer) Wrapped(string name, Vector3 at, params Material?[] origins)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        // The object is inactive while the wrapper is added, so its origin materials are already
        // set when SetActive(true) enables it and the variants are made.
        go.SetActive(false);
        var w = go.AddComponent<TavrinRenderer>();
        w.materials = origins;
        go.SetActive(true);
        return (w, r);
    }

    private static Camera MakeCamera(string name = "cam")
    {
        var go = new GameObject(name);
        // From here a unit cube at the origin is in view, while a box at z = -100 lies behind the
        // camera and one at x = 500 is far off to the side.
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>Looks at the scene just before the camera draws (after the hooks added before it).</summary>
    private sealed class Observer : Behaviour, ICameraPreRenderHandler
    {
        public Action? Look;
        public void OnPreRender(Camera camera) => Look?.Invoke();
    }

    /// <summary>A manager whose effects each set one keyword bit when they apply.</summary>
    private sealed class BitManager : RenderEffectManager
    {
        /// <summary>
        /// Count the start and end calls so that a test can check they pair up.
        /// </summary>
        public int Starts, Ends;
        public readonly List<string> Applied = new();
        protected override void SetupRendererStart(TavrinRenderer r, ref ShaderKeywords k, ref MaterialPropertyBlock? b) => Starts++;
        protected override void SetupRendererEffect(TavrinRenderer r, RenderEffect e, ref ShaderKeywords k, ref MaterialPropertyBlock? b)
        {
            // Keywords and property block come in by reference and are passed on from effect to
            // effect. The first effect to need a block creates it, and with several effects _Glow
            // ends up holding the bit of the last one.
            var bit = (BitEffect)e;
            Applied.Add(bit.Name);
            k.SetKeyword(bit.bit);
            (b ??= new MaterialPropertyBlock()).SetFloat("_Glow", bit.bit);
        }
        protected override void SetupRendererEnd(TavrinRenderer r, ref ShaderKeywords k, ref MaterialPropertyBlock? b) => Ends++;
    }

    private sealed class BitEffect : RenderEffect
    {
        /// <summary>
        /// Shared by all BitEffects: setting it changes the manager that effects made earlier name
        /// as well. AnEffectLeavesTheManagerItJoinedEvenWhenItNowNamesAnother depends on that.
        /// </summary>
        public static BitManager? Manager;
        public int bit;
        public bool staticEffect;
        public bool takes = true;
        public override bool IsStatic => staticEffect;
        public override RenderEffectManager EffectManager => Manager!;
        public override bool IsTakeEffect(TavrinRenderer renderer) => takes;
    }

    private BitEffect Effect(BitManager m, string name, int bit, bool isStatic)
    {
        // The manager is named first and the object kept inactive until bit and staticEffect are
        // set, so the effect is complete when it is enabled and joins its manager.
        BitEffect.Manager = m;
        var go = new GameObject(name);
        go.SetActive(false);
        var e = go.AddComponent<BitEffect>();
        e.bit = bit;
        e.staticEffect = isStatic;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void KeywordSetsEnumerateMergeAndRefuseBadIndices()
    {
        var k = new ShaderKeywords();
        k.SetKeyword(0);
        k.SetKeyword(5);
        // 31 is the highest valid index and the sign bit of an int, so it checks that enumeration
        // still ends properly when the bits are negative.
        k.SetKeyword(31);
        var seen = new List<int>();
        foreach (int i in k) seen.Add(i);
        Assert.Equal([0, 5, 31], seen);
        Assert.True(k.HasKeyword(0));
        k.ToggleKeyword(5);
        Assert.False(k.HasKeyword(5));
        var a = new ShaderKeywords();
        a.SetKeyword(1); a.SetKeyword(3);
        var b = new ShaderKeywords();
        b.SetKeyword(2);
        // Merge adds the other set's bits to b: 2 and 8 from a join 4 in b, making 14, and they
        // enumerate in ascending order whichever set they came from.
        b.Merge(a);
        seen.Clear();
        foreach (int i in b) seen.Add(i);
        Assert.Equal([1, 2, 3], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => k.SetKeyword(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => k.HasKeyword(-1));
        // The hash is the bit pattern itself, 14 here.
        Assert.Equal(b.GetHashCode(), b.Bits);
    }

    [Fact]
    public void VariantsAreSharedByStateKeepTheOriginAndAreRemadeOnceDestroyed()
    {
        ShaderKeywords.SetKeywordName(7, "GLOW_ON");
        var origin = new Material(Unlit) { Name = "stone", RenderQueue = 2100 };
        origin.EnableKeyword("BASE");
        // The same origin in slots 0 and 2 must give one variant, shared with the second wrapper,
        // while the null slot stays null. With no queue set on the wrapper, the variant keeps the
        // origin's 2100.
        var (w1, r1) = Wrapped("one", Vector3.Zero, origin, null, origin);
        var (w2, r2) = Wrapped("two", Vector3.Zero, origin);
        Assert.Equal(2100, r1.SharedMaterials[0]!.RenderQueue);
        Assert.Null(r1.SharedMaterials[1]);
        Assert.Same(r1.SharedMaterials[0], r1.SharedMaterials[2]);
        Assert.Same(r1.SharedMaterials[0], r2.SharedMaterials[0]);
        Assert.NotSame(origin, r1.SharedMaterials[0]);

        w2.RenderQueue = 3000;
        w2.SetKeyword(7);
        // The changed queue and keyword are looked for after a rendered frame, which needs a
        // camera in the world.
        MakeCamera();
        _world.Step();
        var v = r2.SharedMaterials[0]!;
        Assert.Equal(3000, v.RenderQueue);
        Assert.True(v.IsKeywordEnabled("GLOW_ON") && v.IsKeywordEnabled("BASE"));
        Assert.Equal(2100, origin.RenderQueue);
        Assert.False(origin.IsKeywordEnabled("GLOW_ON"));
        // The second wrapper moved to a variant of its own. The first wrapper's state did not
        // change, so it must not pick up the new queue or keyword.
        Assert.NotSame(v, r1.SharedMaterials[0]);

        // The cache still holds an entry for the destroyed variant. It has to notice that the
        // material is dead and make another, or the renderer would be left with a destroyed one.
        EngineObject.DestroyImmediate(v);
        _world.Step();
        Assert.True(r2.SharedMaterials[0]);
        Assert.NotSame(v, r2.SharedMaterials[0]);
    }

    [Fact]
    public void VariantsOfDestroyedOriginsDoNotPileUp()
    {
        var cache = MaterialVariantCache.Instance;
        var live = new Material(Unlit) { Name = "kept" };
        var kept = cache.GetMaterial(live, -1, default);
        // The cache is shared across tests, so the bound is worked out from its present size
        // instead of assuming it starts empty.
        int start = cache.Count;
        // Content loaded and unloaded over and over: each load brings new origin materials.
        for (int i = 0; i < 1000; i++)
        {
            var origin = new Material(Unlit) { Name = "loaded " + i };
            cache.GetMaterial(origin, -1, default);
            EngineObject.DestroyImmediate(origin);
        }
        // Old entries may be cleared out in batches, so this sets a ceiling, not an exact count:
        // with a start of 1 at most 66 entries may remain, where keeping them all would leave
        // 1001.
        Assert.InRange(cache.Count, 1, 2 * start + 64);
        // The live origin's variant is still the one handed out.
        Assert.Same(kept, cache.GetMaterial(live, -1, default));
    }

    [Fact]
    public void AnEffectLeavesTheManagerItJoinedEvenWhenItNowNamesAnother()
    {
        var first = new BitManager();
        var second = new BitManager();
        _managers.Add(first);
        _managers.Add(second);
        var a = Effect(first, "a", 1, isStatic: false);
        Effect(second, "b", 2, isStatic: false); // from here on every BitEffect names the second manager
        Wrapped("w", Vector3.Zero, new Material(Unlit));
        MakeCamera();
        // Effect a joined first, but its EffectManager now returns second. If leaving went by that
        // property, a would stay listed in first and be applied in the next step.
        EngineObject.DestroyImmediate(a.GameObject);
        // Drops whatever was recorded up to now, so the check covers the next step alone.
        first.Applied.Clear();
        _world.Step();
        Assert.Empty(first.Applied);
        Assert.Contains("b", second.Applied);
    }

    [Fact]
    public void ManagersAdjustAWorkingCopyAndStaticWrappersCacheTheirEffects()
    {
        var m = new BitManager();
        _managers.Add(m);
        var s1 = Effect(m, "static one", 1, isStatic: true);
        Effect(m, "dynamic", 2, isStatic: false);
        var origin = new Material(Unlit);
        ShaderKeywords.SetKeywordName(1, "ONE");
        ShaderKeywords.SetKeywordName(2, "TWO");
        var (w, r) = Wrapped("w", Vector3.Zero, origin);
        // Set before the first render, so the static effects are gathered and cached during the
        // step below.
        w.IsStatic = true;
        MakeCamera();
        _world.Step();
        // The static and the dynamic effect both reach the variant the renderer draws with, the
        // static one by way of the cache.
        Assert.True(r.SharedMaterials[0]!.IsKeywordEnabled("ONE"));
        Assert.True(r.SharedMaterials[0]!.IsKeywordEnabled("TWO"));
        Assert.False(w.Keywords.HasKeyword(1)); // the wrapper's own set is untouched
        Assert.True(m.HasCachedEffects(w));
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.False(block.IsEmpty);

        // A static effect added later is not considered for the cached wrapper.
        Effect(m, "static later", 3, isStatic: true);
        // Cleared so that the list holds the names from the second frame alone.
        m.Applied.Clear();
        _world.Step();
        Assert.DoesNotContain("static later", m.Applied);
        // Each start must be matched by an end, on the frame that fills the cache as well as on
        // the one that uses it.
        Assert.Equal(m.Starts, m.Ends);

        // A destroyed wrapper leaves no cache entry behind.
        EngineObject.DestroyImmediate(w.GameObject);
        Assert.False(m.HasCachedEffects(w));
        EngineObject.DestroyImmediate(s1.GameObject);
    }

    [Fact]
    public void ACullingCameraSwitchedOffDuringItsRenderShowsWhatItHid()
    {
        var origin = new Material(Unlit);
        var cam = MakeCamera();
        var culling = cam.GameObject.AddComponent<CullingCamera>();
        var (outside, ro) = Wrapped("outside", new Vector3(500, 0, 0), origin);
        outside.SetCustomBounds([new Bounds(new Vector3(500, 0, 0), Vector3.One)]);

        // Called directly, not through a step, so that the test can stop between the pre-cull and
        // the post-render of a single render.
        culling.OnPreCull(cam);
        Assert.False(ro.Enabled);
        // Its post-render never comes.
        culling.Enabled = false;
        Assert.True(ro.Enabled);
        Assert.Empty(CullingManager.Instance.CulledRenderers);
    }

    [Fact]
    public void CullingHidesWrappersOutsideTheViewForOneCameraRenderOnly()
    {
        var origin = new Material(Unlit);
        var cam = MakeCamera();
        cam.GameObject.AddComponent<CullingCamera>();
        var (inside, ri) = Wrapped("inside", Vector3.Zero, origin);
        // One box is behind the camera and one is in view: a single visible box is enough to keep
        // the renderer on. The outside wrapper has two boxes, both out of view, and is hidden.
        inside.SetCustomBounds([new Bounds(new Vector3(0, 0, -100), Vector3.One), new Bounds(Vector3.Zero, Vector3.One)]);
        var (outside, ro) = Wrapped("outside", new Vector3(500, 0, 0), origin);
        outside.SetCustomBounds([new Bounds(new Vector3(500, 0, 0), Vector3.One), new Bounds(new Vector3(0, 0, -100), Vector3.One)]);
        // Stands at x = 500 too, but without custom bounds it is not registered for culling and so
        // is never hidden by it.
        var (noBoxes, rn) = Wrapped("no boxes", new Vector3(500, 0, 0), origin);
        var (off, roff) = Wrapped("switched off", new Vector3(500, 0, 0), origin);
        off.SetCustomBounds([new Bounds(new Vector3(500, 0, 0), Vector3.One)]);
        // Already off before the render. Culling must leave it out of the list it restores, or it
        // would come back switched on.
        roff.Enabled = false;

        var drawnDuring = new List<string>();
        // The observer is added after the CullingCamera, so its pre-render look comes once the
        // hiding is done and before the restore.
        cam.GameObject.AddComponent<Observer>().Look = () => drawnDuring.AddRange(new[] { ri, ro, rn, roff }.Where(r => r.Enabled).Select(r => r.GameObject.Name));
        _device.ClearRecords();
        _world.Step();
        Assert.Equal(["inside", "no boxes"], drawnDuring);
        Assert.DoesNotContain(_device.Draws, d => d.ObjectName == "outside");
        Assert.True(ro.Enabled); // enabled again after the render
        Assert.False(roff.Enabled); // never turned on by the restore
        Assert.Empty(CullingManager.Instance.CulledRenderers);

        // Without bounds the wrapper leaves the culling registry, so the next render shows it
        // although it still stands at x = 500.
        outside.ClearCustomBounds();
        Assert.False(outside.IsRegisteredForCulling);
        drawnDuring.Clear();
        _world.Step();
        Assert.Contains("outside", drawnDuring);
        EngineObject.DestroyImmediate(inside.GameObject);
        EngineObject.DestroyImmediate(off.GameObject);
        // Two registered wrappers were destroyed, one cleared its bounds and the fourth never had
        // any, so nothing may be left.
        Assert.Equal(0, CullingManager.Instance.RegisteredCount);
    }

    [Fact]
    public void CameraLightingIsAppliedForItsRenderAndPutBackAfterwards()
    {
        RenderSettings.AmbientLight = Color.Red;
        RenderSettings.Fog = false;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        // Taken once all three settings are in place, so comparing against it at the end covers
        // the whole saved state, not just the fields the test changes.
        var before = RenderSettings.Save();
        var cam = MakeCamera();
        var env = cam.GameObject.AddComponent<CameraEnvLighting>();
        env.AmbientLight = Color.Blue;
        env.Fog = true;
        env.AmbientMode = AmbientMode.Trilight;
        env.AmbientIntensity = 2;
        RenderSettingsState during = default;
        // Added after CameraEnvLighting, so the state is captured when the camera's values are
        // already applied and not yet put back.
        cam.GameObject.AddComponent<Observer>().Look = () => during = RenderSettings.Save();
        _world.Step();
        Assert.Equal(Color.Blue, during.AmbientLight);
        Assert.True(during.Fog);
        Assert.Equal(AmbientMode.Trilight, during.AmbientMode);
        Assert.Equal(before, RenderSettings.Save());
    }

    [Fact]
    public void ARenderThatNeverReachedItsPostRenderDoesNotMakeTheCameraLightingGlobal()
    {
        RenderSettings.AmbientLight = Color.Red;
        RenderSettings.Fog = false;
        var before = RenderSettings.Save();
        var cam = MakeCamera();
        var env = cam.GameObject.AddComponent<CameraEnvLighting>();
        env.AmbientLight = Color.Blue;
        env.Fog = true;

        // The first render fails between its pre-render and its post-render.
        env.OnPreRender(cam);
        // The second pre-render must keep the state saved by the first. Saving again here would
        // store the camera's own blue light and fog, and the post-render would then put those back
        // as the global settings.
        env.OnPreRender(cam);
        env.OnPostRender(cam);
        Assert.Equal(before, RenderSettings.Save());

        // Switched off between the two hooks, its post-render never comes: the settings go back then.
        env.OnPreRender(cam);
        // Confirms that the camera's settings really are in force, so the comparison after the
        // switch-off proves a restore and not that nothing was applied.
        Assert.True(RenderSettings.Save().Fog);
        env.Enabled = false;
        Assert.Equal(before, RenderSettings.Save());
    }
}
