/*
 * Checks how UI elements are placed over points in the world, using an orthographic camera and a
 * canvas on a 400 by 200 null device. The constructor builds the Lua manager, the camera, the
 * canvas and the UIManager, then steps once so that they have started before a test begins. The
 * tests call the placement functions directly, let UIFollowTarget move and switch an element over
 * several steps, and watch UIRootCanvasSizeSync copy the canvas size. The last test repeats the
 * manager and follower calls from Lua.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>UI over world points: the manager's placement, followers on and off screen, and the root-size copy.</summary>
public sealed class WorldAnchoredUITests : IDisposable
{
    private readonly EngineWorld _world = new();
    private readonly Camera _cam;
    private readonly Canvas _canvas;
    private readonly UIManager _manager;

    public WorldAnchoredUITests()
    {
        // Fixes the numbers used below: the view is 10 units high on 200 pixels, so one world unit
        // is 20 pixels, and the aspect ratio is 2.
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 200));
        new GameObject("Lua").AddComponent<LuaManager>();
        // The tag marks this as the main camera, for code that looks the camera up instead of
        // being handed one.
        _cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        _cam.Orthographic = true;
        _cam.OrthographicSize = 5;
        _cam.Transform.Position = new Vector3(0, 0, -10);
        var root = new GameObject("root");
        root.AddComponent<RectTransform>();
        _canvas = root.AddComponent<Canvas>();
        _manager = root.AddComponent<UIManager>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Creates a bare element directly under the canvas; tests that need a follower or a size copy
    /// add it to the returned object.
    /// </summary>
    private RectTransform Element(string name = "plate")
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(_canvas.Transform, false);
        return rt;
    }

    [Theory]
    [InlineData(0f, 0f, 200f, 100f)]    // the camera's centre is the screen's centre
    [InlineData(5f, 0f, 300f, 100f)]    // half the view height to the right: 100 pixels on a 200-high screen
    public void AnOverlayElementSitsOverTheWorldPointInScreenPixels(float wx, float wy, float sx, float sy)
    {
        var rt = Element();
        var p = UIManager.CalculateScreenPosition(new Vector3(wx, wy, 0), _cam, _canvas, rt);
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
    }

    /// <summary>
    /// On a camera canvas the result is a world position on the canvas plane, not a pixel position,
    /// so it is checked by projecting it back through the same camera.
    /// </summary>
    [Fact]
    public void ACameraCanvasPlacesOnItsOwnPlaneWithItsCamera()
    {
        _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _canvas.WorldCamera = _cam;
        _world.Step();
        var rt = Element();
        var world = new Vector3(2, 1, 0);
        var p = UIManager.CalculateScreenPosition(world, _cam, _canvas, rt);
        // Seen from the same camera, the placed point lands on the same screen point.
        var a = _cam.WorldToScreenPoint(world);
        var b = _cam.WorldToScreenPoint(p);
        Assert.Equal((a.X, a.Y), (b.X, b.Y), new ToleranceComparer());
    }

    /// <summary>
    /// Compares screen points within 0.01 pixel, since projecting there and back rounds. The hash
    /// is constant because two nearly equal pairs must not get different hash codes.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f;
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// The margin reaches 0.3 of the screen beyond each side in viewport units. The lower limit
    /// itself is already outside, as -0.3 gives false.
    /// </summary>
    [Theory]
    [InlineData(1.29f, true)]
    [InlineData(1.31f, false)]
    [InlineData(-0.29f, true)]
    [InlineData(-0.3f, false)]
    public void TheOnScreenMargin(float x, bool on) => Assert.Equal(on, UIFollowTarget.OnScreen(new Vector3(x, 0.5f, 0)));

    [Fact]
    public void AFollowerTurnsOffOffScreenAndFollowsItsTargetsActivity()
    {
        var target = new GameObject("target");
        var rt = Element();
        var f = rt.GameObject.AddComponent<UIFollowTarget>();
        f.Target = target.Transform;
        // Viewport x = 0.5 + X / (2 * 5 * aspect 2): 1.2 at X = 14, 1.31 at X = 16.2.
        target.Transform.Position = new Vector3(14, 0, 0);
        _world.Step(3);
        Assert.True(f.Enabled);
        // At X = 14 the element is at 200 + 280 = 480 pixels, past the right edge of the 400 pixel
        // screen but still inside the margin, so it keeps following.
        Assert.Equal(200 + 14 * 20f, rt.Transform.Position.X, 1);
        target.Transform.Position = new Vector3(16.2f, 0, 0);
        _world.Step(2);
        Assert.False(f.Enabled);
        target.Transform.Position = new Vector3(14, 0, 0);
        _world.Step(2);
        // The follower comes back without being enabled by the test, so the on-screen check goes
        // on while the component itself is disabled.
        Assert.True(f.Enabled);
        target.SetActive(false);
        _world.Step();
        // An inactive target turns off the element's whole GameObject, not just the component, and
        // a reactivated target must bring that object back although it is inactive.
        Assert.False(rt.GameObject.ActiveSelf);
        target.SetActive(true);
        _world.Step();
        Assert.True(rt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A change of the element's size queues a copy of the canvas size. Deactivating the object
    /// drops that copy, and the pending mark has to go with it so that a later change can queue a
    /// new one.
    /// </summary>
    [Fact]
    public void TheSizeCopyRunsAgainAfterADroppedOne()
    {
        _canvas.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 150);
        var rt = Element("sized");
        var sync = rt.GameObject.AddComponent<UIRootCanvasSizeSync>();
        _world.Step(2);
        Assert.Equal(new Vector2(300, 150), rt.SizeDelta);
        _canvas.GetComponent<RectTransform>()!.SizeDelta = new Vector2(320, 160);
        rt.SizeDelta = new Vector2(1, 1);           // queues a copy ...
        Assert.True(sync.CopyPending);
        rt.GameObject.SetActive(false);             // ... that is dropped with the object
        Assert.False(sync.CopyPending);
        rt.GameObject.SetActive(true);
        rt.SizeDelta = new Vector2(2, 2);
        _world.Step(2);
        // The canvas size of 320 by 160 can only have come from the second copy, because the first
        // one was dropped before a step ran.
        Assert.Equal(new Vector2(320, 160), rt.SizeDelta);
    }
    /// <summary>
    /// The script's calls act at once: the plate's position and the shader colour are read
    /// afterwards without stepping the world.
    /// </summary>
    [Fact]
    public void ScriptsReachTheManagerHelpersAndTheFollower()
    {
        var lua = LuaManager.Singleton()!.LuaState!;
        var plate = Element();
        var follower = Element("follower").GameObject.AddComponent<UIFollowTarget>();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(5, 0, 0);
        lua["plate"] = plate;
        lua["follower"] = follower;
        lua["target"] = target.Transform;
        lua["cam"] = _cam;
        lua["canvas"] = _canvas;
        var r = lua.DoString("""
            local m = UIManager.Singleton()
            m:PosSceneToUI(plate, Vector3.New(5, 0, 0))
            local p = UIManager.CalculateScreenPosition(Vector3.New(5, 0, 0), cam, canvas, plate)
            local pick = UIManager.CalculateLocalPointPositon(canvas, plate)
            UIManager.GQiCaiLineColor = Color.New(0, 1, 0, 1)
            follower.Target = target
            follower.Offset = Vector3.New(0, 1, 0)
            follower.AdaptBound = true
            follower.AdaptOffset = 0.25
            follower.ScaleMaxY = 2
            return UIManager.IsExisted, p.x, pick ~= nil, UIManager.GQiCaiLineColor.g, follower.Target == target,
              follower.Offset.y, follower.AdaptBound, follower.AdaptOffset, follower.ScaleMaxY
            """);
        // Numbers are rounded to three decimals because the projected position is computed in
        // floats and may miss 300 by a tiny amount.
        Assert.Equal(new object?[] { true, 300.0, true, 1.0, true, 1.0, true, 0.25, 2.0 },
            r.Select(x => x is float f ? Math.Round(f, 3) : x is double d ? Math.Round(d, 3) : x));
        // PosSceneToUI put the plate over world X = 5, which is 200 + 5 * 20 = 300 pixels.
        Assert.Equal(300f, plate.Transform.Position.X, 2);
        // Setting the static colour property must also publish it as a global shader value, which
        // is where the shaders read it.
        Assert.Equal(Engine.Maths.Color.Green, Shader.GetGlobalColor("_GQiCaiLineColor"));
    }
}
