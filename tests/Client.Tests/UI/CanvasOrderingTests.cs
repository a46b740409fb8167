/*
 * Checks how components below a sorting canvas get their sorting orders from UIManager. A
 * component registers with the nearest canvas that overrides sorting and is queued, and the next
 * world step resolves the queue: the members are sorted by their sibling path and numbered from
 * that canvas's order, negative for those marked below and positive for the rest. Tests therefore
 * change the hierarchy, step once and then read the orders. The remaining tests cover hiding with
 * the canvas, fading through a CanvasGroup, and running with no manager.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Game;
using Vitrel;

namespace Client.Tests.UI;

/// <summary>Ordered components under sorting canvases: the registry's relative orders, moves, gaps, hiding and the canvas-group fade.</summary>
public sealed class CanvasOrderingTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _root;

    public CanvasOrderingTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(200, 100));
        var go = new GameObject("root");
        go.AddComponent<RectTransform>();
        _root = go.AddComponent<Canvas>();
        // The manager sits on the root object, which does not override sorting and so takes no
        // ordered members itself.
        go.AddComponent<UIManager>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so nothing is held on to once the manager is destroyed.
    /// </summary>
    private static UIManager Manager => UIManager.Singleton()!;

    private Canvas Sorting(string name, int order, Component? parent = null)
    {
        var go = Node(name, parent ?? _root);
        var c = go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
        return c;
    }

    private static GameObject Node(string name, Component parent, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static MeshRenderer Quad(Component parent, string name, int order = 0, params Material?[] materials)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.SortingOrder = order;
        // With no materials given, the mesh gets one unlit material. A passed list may hold null,
        // which makes an empty slot.
        r.SharedMaterials = materials.Length > 0 ? materials : [new Material(Shader.Find(BuiltinShaders.UnlitName)!)];
        return r;
    }

    /// <summary>An ordered component added to an inactive object (so it wakes with what is below it), then shown.</summary>
    private static T Ordered<T>(GameObject go, bool below = false, Action<GameObject>? fill = null) where T : UIOrderCanvas
    {
        // The meshes from fill and the below flag must exist before the component wakes, since
        // activating the object is what makes it gather its renderers and register.
        go.SetActive(false);
        fill?.Invoke(go);
        var c = go.AddComponent<T>();
        c.below = below;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void SiblingPathsGiveBelowComponentsNegativeOrdersAndTheOthersPositiveOnes()
    {
        var s = Sorting("s", 10);
        var aGo = Node("A", s);          // path [0]
        var cGo = Node("C", s);          // path [1]
        var p = Node("P", s);
        Node("q", p.Transform);
        var bGo = Node("B", p.Transform);          // path [2, 1]
        var a = Ordered<UIRendererCanvas>(aGo, below: true, fill: g => Quad(g.Transform, "a mesh"));
        var b = Ordered<UIRendererCanvas>(bGo, fill: g => Quad(g.Transform, "b mesh", order: 3));
        // The canvas has to be there before the overrider wakes, because the overrider drives the
        // canvas on its own object.
        cGo.AddComponent<Canvas>();
        var c = Ordered<UIOrderCanvasOverrider>(cGo);

        _world.Step();

        Assert.Equal([0], a.SiblingIndexs);
        // Stored from the component upwards, so B at index 1 under P at index 2 reads [1, 2], the
        // reverse of the path noted above.
        Assert.Equal([1, 2], b.SiblingIndexs);
        Assert.Equal(9, a.Renderers[0].SortingOrder);            // -1 + 10 + its own 0
        Assert.True(c.OverrideCanvas!.OverrideSorting);
        Assert.Equal(11, c.OverrideCanvas.SortingOrder);          // 1 + 10
        Assert.Equal(15, b.Renderers[0].SortingOrder);            // 2 + 10 + its own 3
        Assert.All(new UIOrderCanvas[] { a, b, c }, o => Assert.Same(s, Manager.RegisteredCanvasOf(o)));
        // An ancestor sorts before its descendant, and equal paths compare equal.
        var inner = Ordered<UIRendererCanvas>(Node("inner", bGo.Transform), fill: g => Quad(g.Transform, "inner mesh"));
        _world.Step();
        Assert.Equal([1, 1, 2], inner.SiblingIndexs);   // after B's own mesh
        Assert.True(b.CompareTo(inner) < 0);
        Assert.Equal(0, b.CompareTo(b));
        // The component's own SortingOrder leaves out the renderer's base value: b is 10 + 2 = 12
        // here, while its mesh with base 3 was given 15.
        Assert.Equal((11, 12, 13), (c.OverrideCanvas.SortingOrder, b.SortingOrder, inner.SortingOrder));
    }

    [Fact]
    public void WithoutASortingCanvasAboveNothingIsRegisteredAndNothingChanges()
    {
        var plain = Node("plain", _root);   // the root does not override sorting
        var r = Ordered<UIRendererCanvas>(plain, fill: g => Quad(g.Transform, "m", order: 4));
        _world.Step();
        Assert.Null(Manager.RegisteredCanvasOf(r));
        Assert.Null(r.SortingCanvas);
        // The mesh keeps the order it was made with, as no canvas order is added to it.
        Assert.Equal(4, r.Renderers[0].SortingOrder);
    }

    [Fact]
    public void ADisabledMemberLeavesAGapUntilAnotherMemberIsQueued()
    {
        var s = Sorting("s", 0);
        var x = Ordered<UIRendererCanvas>(Node("x", s), fill: g => Quad(g.Transform, "x"));
        var y = Ordered<UIRendererCanvas>(Node("y", s), fill: g => Quad(g.Transform, "y"));
        var z = Ordered<UIRendererCanvas>(Node("z", s), fill: g => Quad(g.Transform, "z"));
        _world.Step();
        Assert.Equal((1, 2, 3), (x.SortingOrder, y.SortingOrder, z.SortingOrder));

        y.Enabled = false;
        _world.Step();
        // Removing a member does not renumber the others, so z keeps 3 although 2 is now free.
        Assert.Equal((1, 3), (x.SortingOrder, z.SortingOrder));
        Assert.Null(Manager.RegisteredCanvasOf(y));

        Manager.SetOrderedCanvasDirty(z);
        Manager.SetOrderedCanvasDirty(z);
        // Marking the same component twice queues it once.
        Assert.Equal(1, Manager.QueuedCount);
        _world.Step();
        // Resolving z renumbers its whole canvas, which closes the gap: z moves from 3 to 2.
        Assert.Equal((1, 2), (x.SortingOrder, z.SortingOrder));
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void AMoveToAnotherSortingCanvasResolvesWithTheOtherQueuedComponentsInOneFrame()
    {
        var s1 = Sorting("s1", 10);
        var s2 = Sorting("s2", 20);
        var stay = Ordered<UIRendererCanvas>(Node("stay", s1), fill: g => Quad(g.Transform, "stay"));
        var mover = Ordered<UIRendererCanvas>(Node("mover", s1), fill: g => Quad(g.Transform, "mover"));
        _world.Step();
        Assert.Equal((11, 12), (stay.Renderers[0].SortingOrder, mover.Renderers[0].SortingOrder));

        var first = Ordered<UIRendererCanvas>(Node("first", s2), fill: g => Quad(g.Transform, "first"));
        mover.Transform.SetParent(s2.Transform, false);    // after "first" in s2
        // The last sibling but marked below, so it gets 20 - 1 = 19 and takes no place among the
        // positive orders.
        var late = Ordered<UIRendererCanvas>(Node("late", s2), below: true, fill: g => Quad(g.Transform, "late"));
        _world.Step();

        Assert.Same(s2, Manager.RegisteredCanvasOf(mover));
        // The mover's mesh goes from 12 to 22, which is 20 + 2 + its base of 0. The base is
        // remembered, otherwise the earlier 12 would be added again.
        Assert.Equal((19, 21, 22), (late.Renderers[0].SortingOrder, first.Renderers[0].SortingOrder, mover.Renderers[0].SortingOrder));
        Assert.Equal(11, stay.Renderers[0].SortingOrder);   // the old list keeps its orders

        // Destroyed before the resolution: skipped.
        Manager.SetOrderedCanvasDirty(first);
        EngineObject.DestroyImmediate(first.GameObject);
        // The destroyed component is still queued at this step, so the resolution has to cope with
        // dead entries without raising an error.
        _world.Step();
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void RenderersHideWithTheirSortingCanvasAndAnimationsComeBackOnlyAtFullAlpha()
    {
        var s = Sorting("s", 0);
        var go = Node("model", s);
        var anim = go.AddComponent<AnimationPlayer>();
        var rc = Ordered<UIRendererCanvas>(go, fill: g => Quad(g.Transform, "m"));
        // These animations are switched together with the renderers, but under the stricter
        // condition that the canvas group is at full alpha.
        rc.alphaAnims = [anim];
        _world.Step();
        var r = rc.Renderers[0];

        s.Enabled = false;
        // Hiding takes effect in the next step and not when the canvas is disabled.
        _world.Step();
        Assert.False(rc.IsShow);
        Assert.False(r.Enabled);
        Assert.False(anim.Enabled);

        s.Enabled = true;
        _world.Step();
        Assert.True(r.Enabled);
        Assert.True(anim.Enabled);

        var group = s.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // No step lies between the change of alpha and this check, so the fade reaches the
        // component at once.
        Assert.False(anim.Enabled);          // a fade switches them off
        s.Enabled = false;
        _world.Step();
        s.Enabled = true;
        _world.Step();
        Assert.True(r.Enabled);
        Assert.False(anim.Enabled);          // shown again, but still faded
    }

    [Fact]
    public void AHalfAlphaGroupHalvesTheColourOfEverySlotAndFullAlphaRemovesTheOverrides()
    {
        // Runs the static constructor of ParticleSystem if it has not run yet, so that its setup
        // is done before the shader is looked up by name.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ParticleSystem).TypeHandle);
        var s = Sorting("s", 0);
        var tint = new Material(Shader.Find(ParticleSystem.AlphaShaderName)!);
        tint.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var plain = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        plain.SetColor("_Color", new Color(1, 1, 1, 1));
        var blit = new Material(Shader.Find(BuiltinShaders.BlitCopyName)!);   // no colour property
        MeshRenderer? model = null;
        var rc = Ordered<UIRendererCanvas>(Node("model", s), fill: g =>
        {
            // The slots cover the cases: 0 has _TintColor, 1 has _Color, 2 has neither and 3 has
            // no material at all. The null slot must be passed over without an error.
            model = Quad(g.Transform, "m", 0, tint, plain, blit, null);
            // A renderer-wide colour already in the engine block is what fades for the material that has it.
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(0, 1, 0, 1));
            model.SetPropertyBlock(block);
        });
        var group = s.GameObject.AddComponent<CanvasGroup>();
        _world.Step();
        // The test never adds this component, so the ordered component has put it on the mesh to
        // hold the overrides per slot.
        var pb = model!.GetComponent<RendererMaterialPropertyBlock>()!;
        int tintId = ShaderPropertyIds.Get("_TintColor"), colourId = ShaderPropertyIds.Get("_Color");

        group.Alpha = 0.5f;
        Assert.True(rc.IsAlphaChanging);
        Assert.True(pb.GetColor(tintId, out var t0, 0));
        // Only alpha is scaled: 0.8 * 0.5 = 0.4, with red, green and blue unchanged.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.4f), t0);
        Assert.True(pb.GetColor(colourId, out var c1, 1));
        // The green from the renderer's block wins over the material's white, so the fade starts
        // from what was really being drawn.
        Assert.Equal(new Color(0, 1, 0, 0.5f), c1);
        Assert.False(pb.GetColor(colourId, out _, 2));
        Assert.False(pb.GetColor(tintId, out _, 2));

        group.Alpha = 0.25f;                 // the cached colour is kept, not the faded one
        Assert.True(pb.GetColor(tintId, out var t2, 0));
        // 0.8 * 0.25 = 0.2. Starting from the faded 0.4 would give 0.1, and repeated changes would
        // drift ever darker.
        Assert.Equal(0.2f, t2.A, 4);

        group.Alpha = 1f;
        Assert.False(rc.IsAlphaChanging);
        // At full alpha the overrides are removed and not written back as full colours, so later
        // changes to the material show again.
        Assert.False(pb.GetColor(tintId, out _, 0));
        Assert.False(pb.GetColor(colourId, out _, 1));
    }

    [Fact]
    public void ASpriteMeshIsOrderedThroughItsInstance()
    {
        var s = Sorting("s", 30);
        SpriteMeshInstance? inst = null;
        MeshRenderer? plain = null;
        var rc = Ordered<UISpriteMeshRendererCanvas>(Node("skin", s), fill: g =>
        {
            var m = Quad(g.Transform, "sprite mesh");
            inst = m.GameObject.AddComponent<SpriteMeshInstance>();
            // The sprite mesh keeps its base order on the instance, not on the mesh renderer.
            inst.SortingOrder = 2;
            plain = Quad(g.Transform, "plain", order: 5);
        });
        _world.Step();
        Assert.Equal(33, inst!.SortingOrder);
        // The instance passes the order on to its renderer: 30 + 1 + 2 = 33. The plain mesh under
        // the same component gets 30 + 1 + 5 = 36.
        Assert.Equal(33, inst.CachedRenderer!.SortingOrder);
        Assert.Equal(36, plain!.SortingOrder);
        _ = rc;
    }

    [Fact]
    public void TheOverriderFollowsItsSortingCanvasesEnabledState()
    {
        var s = Sorting("s", 0);
        var go = Node("panel", s);
        go.AddComponent<Canvas>();
        var o = Ordered<UIOrderCanvasOverrider>(go);
        o.addLayer = 5;
        // The layer was set after the component woke, so it is marked by hand to have the order
        // worked out with the new value: 0 + 1 + 5 = 6.
        Manager.SetOrderedCanvasDirty(o);
        _world.Step();
        Assert.Equal(6, o.OverrideCanvas!.SortingOrder);
        s.Enabled = false;
        _world.Step();
        // The overriding canvas is switched off along with the sorting canvas above it, and comes
        // back with it after a step.
        Assert.False(o.OverrideCanvas.Enabled);
        s.Enabled = true;
        _world.Step();
        Assert.True(o.OverrideCanvas.Enabled);
    }

    [Fact]
    public void WithoutAManagerMarkingAndRemovingDoNothing()
    {
        // Destroyed before any ordered component exists, so waking, registering and disabling all
        // run with no manager to call.
        EngineObject.DestroyImmediate(Manager);
        var s = Sorting("s", 0);
        var rc = Ordered<UIRendererCanvas>(Node("m", s), fill: g => Quad(g.Transform, "m", order: 1));
        rc.Enabled = false;
        _world.Step();
        // The renderers are still gathered without a manager, and the mesh keeps its base order of
        // 1.
        Assert.Equal(1, rc.Renderers[0].SortingOrder);
        Assert.Empty(_world.Errors);
    }
}
