/*
 * Checks the sequence of draw calls that canvases and mesh renderers leave on a null graphics
 * device. The constructor starts a frame driver with that device, a test builds its scene, steps
 * one frame and reads the recorded draws back as a list of names. That only works because canvas
 * images get a material named after their canvas, while renderers report their object's name. The
 * later tests use the same setup for stencil clears, for a component that pushes sorting order and
 * materials to its renderer, and for the notices sent down a canvas hierarchy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Camera and world canvases as units of their cameras' transparent pass, sorted with the renderers by sorting order.</summary>
public class CanvasOrderTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly NullGraphicsDevice _device;

    public CanvasOrderTests() => (_driver, _device) = UIKit.Start();

    public void Dispose() => _driver.Dispose();

    private static Material Glass(string name) => new(SceneKit.Unlit) { Name = name, RenderQueue = (int)RenderQueue.Transparent };

    /// <summary>A canvas with one image whose material is named after the canvas, so its draw can be told apart.</summary>
    private static Canvas CanvasWithImage(string name, int order, RenderMode mode, Camera? cam)
    {
        var c = UIKit.Canvas(name, order);
        c.RenderMode = mode;
        c.worldCamera = cam;
        c.planeDistance = 2f;
        // The material is a fresh copy, since renaming the shared default would rename it for
        // other images too.
        UIKit.Add<RawImage>(name + " img", c, 0, 0, 10, 10).material = new Material(UIShaders.DefaultMaterial) { Name = name };
        return c;
    }

    /// <summary>
    /// Lists the last frame's draws in submission order. A draw without a renderer comes from a
    /// canvas, so its material's name stands in for the object's; passing a camera keeps its draws
    /// alone, and null keeps them all, overlays included.
    /// </summary>
    private string[] Order(Camera? cam = null) =>
        _device.Draws.Where(d => cam is null || d.Camera == cam).Select(d => d.Renderer is not null ? d.ObjectName : d.Material.Name).ToArray();

    [Fact]
    public void ACameraCanvasDrawsAtItsOrderAmongTheTransparentRenderersAndOverlaysComeLast()
    {
        var cam = SceneKit.Camera();
        // The orders 9, 10 and 11 put the panel between the two glass cubes. The solid cube has 50
        // and still draws first, because its queue is opaque, and the hud has -100 and still draws
        // last, because it is an overlay.
        SceneKit.Cube("behind", Glass("g"), new Vector3(0, 0, 1)).SortingOrder = 9;
        SceneKit.Cube("front", Glass("g"), new Vector3(0, 0, -1)).SortingOrder = 11;
        SceneKit.Cube("solid", new Material(SceneKit.Unlit), Vector3.Zero).SortingOrder = 50;
        CanvasWithImage("panel", 10, RenderMode.ScreenSpaceCamera, cam);
        CanvasWithImage("hud", -100, RenderMode.ScreenSpaceOverlay, null);

        _driver.Step();

        // Opaque queues first whatever their order; nothing goes between the cameras and the overlays.
        Assert.Equal(["solid", "behind", "panel", "front", "hud"], Order());
        Assert.Null(_device.Draws[^1].Camera);
    }

    [Fact]
    public void ChangingASortingOrderReordersTheCanvasesInTheNextFrame()
    {
        var a = CanvasWithImage("a", 1, RenderMode.ScreenSpaceOverlay, null);
        CanvasWithImage("b", 2, RenderMode.ScreenSpaceOverlay, null);
        _driver.Step();
        Assert.Equal(["a", "b"], Order());
        a.SortingOrder = 3;
        _driver.Step();
        Assert.Equal(["b", "a"], Order());
    }

    [Fact]
    public void AtOneOrderRenderersComeFirstAndCanvasesKeepTheirOwnOrder()
    {
        var cam = SceneKit.Camera();
        CanvasWithImage("older", 5, RenderMode.ScreenSpaceCamera, cam);
        CanvasWithImage("newer", 5, RenderMode.ScreenSpaceCamera, cam);
        // Created before the far cube but drawn after it, so creation order does not decide
        // between renderers. It does decide between the two canvases, which share order 5 and
        // follow both cubes; order 6 then comes after everything at 5.
        SceneKit.Cube("late queue", new Material(SceneKit.Unlit) { RenderQueue = 3500 }, Vector3.Zero).SortingOrder = 5;
        SceneKit.Cube("far", Glass("g"), new Vector3(0, 0, 9)).SortingOrder = 5;
        SceneKit.Cube("next order", Glass("g"), new Vector3(0, 0, 9)).SortingOrder = 6;

        _driver.Step();

        Assert.Equal(["far", "late queue", "older", "newer", "next order"], Order());
    }

    [Fact]
    public void ANestedSortingCanvasIsAUnitOfItsOwnAndAWorldCanvasDrawsInEachCameraThatSeesItsLayer()
    {
        var a = SceneKit.Camera("a");
        a.Depth = 0;
        var b = SceneKit.Camera("b");
        b.Depth = 1;
        // All layers but 5, so camera b skips the world canvas until it moves to layer 0. The root
        // canvas and its nested one stay out of b either way, because they belong to camera a.
        b.CullingMask = ~(1 << 5);
        b.ClearFlags = CameraClearFlags.Depth;
        var root = CanvasWithImage("root", 0, RenderMode.ScreenSpaceCamera, a);
        var nestedRt = UIKit.Rect("nested", root, 0, 0, 50, 50);
        var nested = nestedRt.GameObject.AddComponent<Canvas>();
        // Without the override the nested canvas would draw as part of its root at order 0; with
        // it, order 3 places it after the cube (1) and the world canvas (2).
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        UIKit.Add<RawImage>("n img", nested, 0, 0, 10, 10).material = new Material(UIShaders.DefaultMaterial) { Name = "nested" };
        SceneKit.Cube("between", Glass("g"), Vector3.Zero).SortingOrder = 1;
        var world = CanvasWithImage("world", 2, RenderMode.WorldSpace, null);
        world.GameObject.Layer = 5;

        _driver.Step();

        Assert.Equal(["root", "between", "world", "nested"], Order(a));
        Assert.Equal(["between"], Order(b));

        world.GameObject.Layer = 0;
        _driver.Step();
        Assert.Equal(["between", "world"], Order(b));
    }

    [Fact]
    public void AMaskedCameraCanvasClearsItsStencilBeforeItDraws()
    {
        var cam = SceneKit.Camera();
        var canvas = CanvasWithImage("masked", 0, RenderMode.ScreenSpaceCamera, cam);
        var maskRt = UIKit.Rect("mask", canvas, 0, 0, 20, 20);
        maskRt.GameObject.AddComponent<Image>();
        maskRt.GameObject.AddComponent<Mask>();
        UIKit.Add<Image>("inside", maskRt, 0, 0, 5, 5);
        _driver.Step();
        // Read before the mask goes, because the count covers one frame: the second step brings it
        // to 1, not 3.
        int clearsWithMask = _device.ClearCount;
        EngineObject.DestroyImmediate(maskRt.GameObject);
        _driver.Step();
        // The null device counts a stencil clear as one clear: the camera's own, plus one for the masked canvas.
        Assert.Equal((2, 1), (clearsWithMask, _device.ClearCount));
    }

    [Fact]
    public void ASpriteMeshInstanceAppliesItsOrderAndMaterialsToItsRenderer()
    {
        var r = SceneKit.Cube("sprite", null, Vector3.Zero);
        // Kept inactive while the component is added and filled, so its values have not been
        // relied on yet. The renderer is then reset to 0 and no material, which means the 7 and
        // the skin seen after activation can only come from the component being enabled.
        r.GameObject.SetActive(false);
        var inst = r.GameObject.AddComponent<SpriteMeshInstance>();
        var m = Glass("skin");
        inst.SharedMaterials = [m];
        inst.SortingOrder = 7;
        r.SortingOrder = 0;
        r.SetSharedMaterials([null]);
        r.GameObject.SetActive(true);
        Assert.Equal((7, m), (r.SortingOrder, r.SharedMaterial));
        inst.SortingOrder = -2;
        Assert.Equal(-2, r.SortingOrder);

        using var lua = new Engine.Scripting.LuaState();
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        lua["go"] = r.GameObject;
        // The script sets the same property through the Lua binding, and the renderer must follow
        // at once, without a frame step.
        lua.DoString("local i = go:GetComponent('SpriteMeshInstance') i.SortingOrder = 12");
        Assert.Equal(12, r.SortingOrder);
    }

    /// <summary>
    /// Counts the two kinds of notice separately, so a test can tell a canvas change from a group
    /// change.
    /// </summary>
    private sealed class Listener : Behaviour, ICanvasHierarchyHandler, ICanvasGroupHandler
    {
        public int Hierarchy, Groups;
        public void OnCanvasHierarchyChanged() => Hierarchy++;
        public void OnCanvasGroupChanged() => Groups++;
    }

    [Fact]
    public void HandlersBelowAreToldOfCanvasAndGroupChanges()
    {
        var root = UIKit.Canvas("root");
        var nestedRt = UIKit.Rect("nested", root, 0, 0, 50, 50);
        var nested = nestedRt.GameObject.AddComponent<Canvas>();
        var group = nestedRt.GameObject.AddComponent<CanvasGroup>();
        var l = UIKit.Rect("child", nested, 0, 0, 5, 5).GameObject.AddComponent<Listener>();
        var outside = UIKit.Rect("outside", root, 0, 0, 5, 5).GameObject.AddComponent<Listener>();
        (l.Hierarchy, l.Groups) = (0, 0);
        (outside.Hierarchy, outside.Groups) = (0, 0);

        // Three canvas changes follow, the override and the two Enabled flips, giving Hierarchy 3.
        // Groups reaches 2 from the first alpha and the group's disabling; the repeated alpha
        // sends nothing, and the last enabling comes after the listener itself is disabled. The
        // outside listener sits under the root but not below the nested canvas, so it hears none
        // of it.
        nested.OverrideSorting = true;
        nested.Enabled = false;
        nested.Enabled = true;
        group.Alpha = 0.5f;
        group.Alpha = 0.5f; // unchanged: no notice
        group.Enabled = false;
        l.Enabled = false;
        group.Enabled = true;

        Assert.Equal((3, 2), (l.Hierarchy, l.Groups));
        Assert.Equal((0, 0), (outside.Hierarchy, outside.Groups));
    }
}
