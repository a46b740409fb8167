/*
 * Exercises the camera callbacks, will-render handlers, frustum culling, saved render settings,
 * material copies and mesh data without a real graphics device. Each test gets its own FrameDriver
 * world with the Graphics frame loop hooked to it, so one _driver.Step() also renders a frame.
 * Results are read back from the handlers' call lists, from _driver.Errors and from the draws
 * recorded by NullGraphicsDevice. Render settings and shader globals are static, so they are reset
 * on both sides of a test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class RenderingAdditionsTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new();

    /// <summary>
    /// The hook ties rendering to this world's steps, which is why the tests here call
    /// _driver.Step() rather than Graphics.RenderFrame().
    /// </summary>
    public RenderingAdditionsTests()
    {
        Graphics.UseDevice(_device);
        Graphics.HookFrameLoop(_driver.World);
        SceneKit.ResetGlobals();
    }

    /// <summary>
    /// Static settings outlive the test instance; resetting them here keeps changed ambient values
    /// from reaching test classes that do not reset for themselves.
    /// </summary>
    public void Dispose()
    {
        SceneKit.ResetGlobals();
        _driver.Dispose();
    }

    /// <summary>
    /// Writes to one list that the test also hands to its will-render handlers, so the order across
    /// both kinds of callback can be checked as a single sequence.
    /// </summary>
    private sealed class Hooks : Behaviour, ICameraPreCullHandler, ICameraPreRenderHandler, IPostRenderHandler
    {
        public readonly List<string> Calls = new();
        public void OnPreCull(Camera camera) => Calls.Add("pre-cull " + camera.Name);
        public void OnPreRender(Camera camera) => Calls.Add("pre-render " + camera.Name);
        public void OnPostRender(Camera camera) => Calls.Add("post-render " + camera.Name);
    }

    /// <summary>
    /// With hide set the handler throws, and it does so after recording the call, so the failure
    /// still shows up in the sequence. The renderer itself is not hidden by it.
    /// </summary>
    private sealed class WillRender(List<string> calls, bool hide) : IRendererWillRenderHandler
    {
        public void OnWillRenderObject(Renderer renderer, Camera camera)
        {
            calls.Add("will-render " + renderer.GameObject.Name);
            if (hide) throw new InvalidOperationException("handler failed");
        }
    }

    [Fact]
    public void CameraHooksRunInOrderAroundTheDrawAndOnlyForRenderersItWouldDraw()
    {
        var mat = new Material(SceneKit.Unlit);
        var cam = SceneKit.Camera("cam");
        var hooks = cam.GameObject.AddComponent<Hooks>();
        var seen = SceneKit.Cube("seen", mat, Vector3.Zero);
        var hidden = SceneKit.Cube("other layer", mat, Vector3.Zero, layer: 3);
        // Mask 1 admits layer 0, where "seen" sits by default, and shuts out layer 3, so the
        // handler on "other layer" must not be called.
        cam.CullingMask = 1;
        seen.AddWillRenderHandler(new WillRender(hooks.Calls, hide: true));
        hidden.AddWillRenderHandler(new WillRender(hooks.Calls, hide: false));
        _driver.Step();
        // The will-render call falls between pre-cull and pre-render. Its exception ends up in the
        // driver's errors, while the later callbacks and the draw of "seen" still happen.
        Assert.Equal(["pre-cull cam", "will-render seen", "pre-render cam", "post-render cam"], hooks.Calls);
        Assert.Contains(_driver.Errors, e => e.Contains("handler failed"));
        Assert.Contains(_device.Draws, d => d.ObjectName == "seen");
    }

    /// <summary>
    /// The delegate is asked during the call which handler to take off; null means none. Removal
    /// therefore happens while the renderer is still walking its handlers.
    /// </summary>
    private sealed class Removing(List<string> calls, string name, Func<Renderer, IRendererWillRenderHandler?> removes) : IRendererWillRenderHandler
    {
        public void OnWillRenderObject(Renderer renderer, Camera camera)
        {
            calls.Add(name);
            if (removes(renderer) is { } handler) renderer.RemoveWillRenderHandler(handler);
        }
    }

    [Fact]
    public void AWillRenderHandlerRemovingItselfOrAnotherNeverMakesTheWalkSkipOne()
    {
        var calls = new List<string>();
        SceneKit.Camera("cam");
        var cube = SceneKit.Cube("cube", new Material(SceneKit.Unlit), Vector3.Zero);
        // Declared as null first because the lambda below captures the variable first; it is read
        // only when the handler runs, by which time it holds the object.
        Removing? first = null, second = null, third = null;
        first = new Removing(calls, "first", _ => first);   // leaves after its first call
        second = new Removing(calls, "second", _ => null);
        third = new Removing(calls, "third", _ => null);
        cube.AddWillRenderHandler(first);
        cube.AddWillRenderHandler(second);
        cube.AddWillRenderHandler(third);

        _driver.Step();
        _driver.Step();

        // Frame one gives first, second, third and frame two gives second, third. A walk by index
        // over the live list would lose "second" in frame one, as it would slide into the removed
        // slot.
        Assert.Equal(["first", "second", "third", "second", "third"], calls);
    }

    [Fact]
    public void FrustumPlanesKeepBoxesInViewAndRejectThoseWhollyOutside()
    {
        var cam = SceneKit.Camera("cam", distance: 5f);
        cam.FarClipPlane = 100f;
        var planes = new Plane[6];
        // World-to-camera comes first in the product because System.Numerics transforms row
        // vectors, so the leftmost matrix applies first.
        GeometryUtility.CalculateFrustumPlanes(cam.WorldToCameraMatrix * cam.ProjectionMatrix, planes);
        Assert.All(planes, p => Assert.Equal(1f, p.Normal.Length(), 0.0001f));
        // The eye is at z -5 looking along +Z, so a far distance of 100 puts the far plane at z
        // 95: z 200 lies beyond it, and z -10 is 5 units behind the eye.
        var cases = new (Vector3 Centre, float Size, bool Visible)[]
        {
            (Vector3.Zero, 1, true),
            (new(0, 0, -10), 1, false),      // behind the camera
            (new(0, 0, 200), 1, false),      // beyond the far plane
            (new(100, 0, 0), 1, false),      // far to the right
            (new(4, 0, 0), 2, true),         // straddling the right edge at this depth
            (new(0, 0, -5), 0.2f, false),    // around the eye, closer than the near plane
        };
        foreach (var (centre, size, visible) in cases)
            Assert.True(visible == GeometryUtility.TestPlanesAABB(planes, new Bounds(centre, new Vector3(size))), $"{centre} size {size}");
        // The camera overload must give the same six planes in the same order as the explicit
        // matrix product.
        Assert.Equal(planes, GeometryUtility.CalculateFrustumPlanes(cam));
    }

    [Fact]
    public void GlobalRenderSettingsAreSavedAndPutBack()
    {
        var cube = new Cubemap(4);
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = Color.Red;
        var saved = RenderSettings.Save();
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientIntensity = 3;
        RenderSettings.AmbientLight = Color.Green;
        RenderSettings.AmbientSkyColor = Color.Blue;
        RenderSettings.AmbientEquatorColor = Color.Blue;
        RenderSettings.AmbientGroundColor = Color.Blue;
        RenderSettings.CustomReflection = cube;
        RenderSettings.Fog = true;
        RenderSettings.Restore(saved);
        // Comparing a second save with the first covers the whole saved value at once. The two
        // checks after it pin real values, since a setting left out of Save would still compare
        // equal.
        Assert.Equal(saved, RenderSettings.Save());
        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        Assert.Null(RenderSettings.CustomReflection);
    }

    [Fact]
    public void MaterialCopiesKeepKeywordsQueueAndValues()
    {
        var origin = new Material(SceneKit.Unlit) { RenderQueue = 2450 };
        origin.EnableKeyword("GLOW");
        origin.SetFloat("_Cutoff", 0.25f);
        var copy = new Material(origin);
        copy.EnableKeyword("EXTRA");
        copy.RenderQueue = 3000;
        Assert.True(copy.IsKeywordEnabled("GLOW"));
        Assert.Equal(0.25f, copy.GetFloat("_Cutoff"));
        Assert.Equal(2450, origin.RenderQueue);
        Assert.False(origin.IsKeywordEnabled("EXTRA"));
        // A further copy gets 2450, showing that the 3000 set on the first copy never reached the
        // origin.
        Assert.Equal(2450, new Material(origin).RenderQueue);
    }

    [Fact]
    public void MeshesCarryLinesColoursAndASecondUvSet()
    {
        var m = new Mesh();
        m.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        m.Colors = [Color.Red, Color.Green, Color.Blue];
        m.Uv2 = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        m.SubMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetIndices([0, 1, 1, 2], MeshTopology.Lines, 1);
        Assert.Equal(MeshTopology.Triangles, m.GetTopology(0));
        Assert.Equal(MeshTopology.Lines, m.GetTopology(1));
        // Lines take two indices per segment, so three indices cannot be split and are refused.
        Assert.Throws<ArgumentException>(() => m.SetIndices([0, 1, 2], MeshTopology.Lines, 1));
        m.RecalculateNormals(); // line segments add no faces
        // The triangle lies in the XY plane, so its normal runs along Z; the absolute value
        // accepts either facing.
        Assert.Equal(1f, MathF.Abs(m.Normals[0].Z), 0.0001f);
        var copy = (Mesh)m.CloneAsset();
        Assert.Equal(MeshTopology.Lines, copy.GetTopology(1));
        Assert.Equal(Color.Green, copy.Colors[1]);
        Assert.Equal(Vector2.UnitY, copy.Uv2[2]);
        // Shrinking to one drops the line sub-mesh. Growing again must give a new one with the
        // default triangle topology, not the remembered lines.
        m.SubMeshCount = 1;
        m.SubMeshCount = 2;
        Assert.Equal(MeshTopology.Triangles, m.GetTopology(1));
    }
}
