/*
 * Checks which draws a frame issues, in what order and with what state, by reading the records a
 * NullGraphicsDevice keeps. The constructor installs that device and hooks rendering into the
 * driver's world, so one step renders the enabled cameras. Tests build cubes and cameras with
 * SceneKit, step, and compare Draws, which holds the latest frame only. RecordingEffect and
 * PostRenderProbe write into one shared journal, from which the order of the camera's callbacks is
 * read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class DrawListTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new();

    public DrawListTests()
    {
        Graphics.UseDevice(_device);
        // Ties rendering to the driver's frames, so it needs the world that the field initialiser
        // has already made.
        Graphics.HookFrameLoop(_driver.World);
        SceneKit.ResetGlobals();
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Object names in the order drawn; given a camera, only the draws made for it.
    /// </summary>
    private string[] Order(Camera? cam = null) =>
        _device.Draws.Where(d => cam is null || d.Camera == cam).Select(d => d.ObjectName).ToArray();

    [Fact]
    public void CamerasDrawInDepthOrderAndSeeOnlyTheirLayers()
    {
        var mat = new Material(SceneKit.Unlit);
        SceneKit.Cube("default", mat, Vector3.Zero, layer: 0);
        SceneKit.Cube("ui", mat, Vector3.Zero, layer: 5);
        var front = SceneKit.Camera("front");
        // Depth sets the camera order: back at -1 draws before front at 10, although front is
        // created first.
        front.Depth = 10;
        // Bit n of the mask lets layer n through, so this camera sees layer 5 alone and the other
        // one, with the inverted mask, sees the rest.
        front.CullingMask = 1 << 5;
        var back = SceneKit.Camera("back");
        back.Depth = -1;
        back.CullingMask = ~(1 << 5);

        _driver.Step();

        Assert.Equal(["default", "ui"], Order());
        Assert.Equal(["default"], Order(back));
        Assert.Equal(["ui"], Order(front));
        // One clear for each of the two cameras.
        Assert.Equal(2, _device.ClearCount);
    }

    [Fact]
    public void DisabledInactiveAndMateriallessRenderersAreNotDrawn()
    {
        var mat = new Material(SceneKit.Unlit);
        SceneKit.Cube("shown", mat, Vector3.Zero);
        SceneKit.Cube("disabled", mat, Vector3.Zero).Enabled = false;
        SceneKit.Cube("inactive", mat, Vector3.Zero).GameObject.SetActive(false);
        SceneKit.Cube("bare", null, Vector3.Zero);
        var destroyed = SceneKit.Cube("destroyed", mat, Vector3.Zero);
        // Destroyed at once, so the object is already gone when the step collects renderers.
        EngineObject.DestroyImmediate(destroyed.GameObject);
        SceneKit.Camera();

        _driver.Step();

        Assert.Equal(["shown"], Order());
    }

    [Fact]
    public void OpaqueDrawsGoByQueueOrderAndNearFirstTransparentOnesFarFirst()
    {
        var opaque = new Material(SceneKit.Unlit);
        var transparent = new Material(SceneKit.Unlit) { RenderQueue = (int)RenderQueue.Transparent };
        var background = new Material(SceneKit.Unlit) { RenderQueue = (int)RenderQueue.Background };
        SceneKit.Cube("glass far", transparent, new Vector3(0, 0, 8));
        SceneKit.Cube("glass near", transparent, new Vector3(0, 0, 2));
        SceneKit.Cube("wall far", opaque, new Vector3(0, 0, 9));
        SceneKit.Cube("wall near", opaque, new Vector3(0, 0, 1));
        SceneKit.Cube("sky", background, new Vector3(0, 0, 50));
        var late = SceneKit.Cube("late glass", transparent, new Vector3(0, 0, 30));
        // At z = 30 this is the farthest glass and would be drawn first of its queue; the sorting
        // order of 1 moves it behind the others.
        late.SortingOrder = 1;
        SceneKit.Camera();

        _driver.Step();

        Assert.Equal(["sky", "wall near", "wall far", "glass far", "glass near", "late glass"], Order());
        Assert.True(_device.Draws.Single(d => d.ObjectName == "glass far").State.Blends is false,
            "a transparent queue alone does not change the pass's blend state");
    }

    [Fact]
    public void MaterialSlotsMapToSubMeshesAndExtraSlotsRedrawTheLastOne()
    {
        var go = new GameObject("two parts");
        go.AddComponent<MeshFilter>().SharedMesh = SceneKit.TwoPartQuad();
        var r = go.AddComponent<MeshRenderer>();
        var a = new Material(SceneKit.Unlit) { Name = "a" };
        var b = new Material(SceneKit.Unlit) { Name = "b" };
        var c = new Material(SceneKit.Unlit) { Name = "c" };
        // Slots 0 and 1 take the submeshes of the same number. Slot 2 has none of its own, so it
        // falls back to submesh 1.
        r.SharedMaterials = [a, b, c];
        SceneKit.Camera();

        _driver.Step();

        // Sorted by material name, so the check does not depend on the order of the draws.
        var draws = _device.Draws.Select(d => (d.Material.Name, d.SubMesh)).OrderBy(x => x.Name).ToArray();
        Assert.Equal([("a", 0), ("b", 1), ("c", 1)], draws);
    }

    [Fact]
    public void AReplacementShaderWithATagDrawsOnlyMatchingRenderers()
    {
        // Reuses the unlit pass's programs but sets no tags, so a replacement that looks for
        // RenderType finds nothing to match.
        var custom = Shader.Register(new ShaderSource
        {
            Name = "Tests/Untagged",
            Passes = [new ShaderPass("p", SceneKit.Unlit.Source.Passes[0].Vertex, SceneKit.Unlit.Source.Passes[0].Fragment, RenderState.Opaque)],
        });
        SceneKit.Cube("tagged", new Material(SceneKit.Lit), Vector3.Zero);
        SceneKit.Cube("untagged", new Material(custom), Vector3.Zero);
        var cam = SceneKit.Camera();
        cam.SetReplacementShader(SceneKit.Unlit, "RenderType");

        _driver.Step();
        var draw = Assert.Single(_device.Draws);
        Assert.Equal(("tagged", BuiltinShaders.UnlitName), (draw.ObjectName, draw.Shader.Name));

        // An empty tag filters nothing, so both cubes are drawn with the replacement. The count of
        // 2, not 3, also shows that the list starts afresh each frame.
        cam.SetReplacementShader(SceneKit.Unlit, "");
        _driver.Step();
        Assert.All(_device.Draws, d => Assert.Equal(BuiltinShaders.UnlitName, d.Shader.Name));
        Assert.Equal(2, _device.Draws.Count);

        cam.ResetReplacementShader();
        _driver.Step();
        // Both renderers are back on their own shaders; the names are sorted because draw order is
        // not at issue here.
        Assert.Equal([BuiltinShaders.LitName, "Tests/Untagged"], _device.Draws.Select(d => d.Shader.Name).Order().ToArray());
    }

    [Fact]
    public void BlendAndStencilStateComeFromTheMaterialsProperties()
    {
        var mat = new Material(SceneKit.Unlit);
        // Enum values are stored as plain numbers in the material's properties, and the pass turns
        // them back into its render state.
        mat.SetFloat("_SrcBlend", (float)BlendFactor.SrcAlpha);
        mat.SetFloat("_DstBlend", (float)BlendFactor.OneMinusSrcAlpha);
        mat.SetFloat("_ZWrite", 0);
        mat.SetInt("_Stencil", 3);
        mat.SetInt("_StencilComp", (int)CompareFunction.Equal);
        mat.SetInt("_StencilOp", (int)StencilOp.Replace);
        SceneKit.Cube("c", mat, Vector3.Zero);
        SceneKit.Camera();

        _driver.Step();

        var s = Assert.Single(_device.Draws).State;
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, false), (s.SrcBlend, s.DstBlend, s.ZWrite));
        Assert.Equal((3, CompareFunction.Equal, StencilOp.Replace), (s.StencilRef, s.StencilComp, s.StencilPass));
        Assert.True(s.UsesStencil);

        // A later change of a value, or of the shader, reaches the next frame's draw.
        mat.SetFloat("_ZWrite", 1);
        _driver.Step();
        Assert.True(Assert.Single(_device.Draws).State.ZWrite);
        // A depth test of Always belongs to the new shader, so seeing it shows that state from the
        // old one was not kept.
        mat.Shader = Shader.Find(BuiltinShaders.BlitCopyName)!;
        _driver.Step();
        Assert.Equal(CompareFunction.Always, Assert.Single(_device.Draws).State.ZTest);
    }

    [Fact]
    public void OpaqueDrawsGroupByMaterialAndANegativeSortingOrderGoesFirst()
    {
        // Grouping outweighs distance between opaque materials: `b near` at z = 1 comes after `a
        // far` at z = 9. Within a group the nearer cube goes first.
        var first = new Material(SceneKit.Unlit);
        var second = new Material(SceneKit.Unlit);
        SceneKit.Cube("b near", second, new Vector3(0, 0, 1));
        SceneKit.Cube("a far", first, new Vector3(0, 0, 9));
        SceneKit.Cube("a near", first, new Vector3(0, 0, 2));
        SceneKit.Cube("b far", second, new Vector3(0, 0, 8));
        // The sorting order outweighs both material and distance, so this cube leads from z = 20.
        SceneKit.Cube("early", second, new Vector3(0, 0, 20)).SortingOrder = -1;
        SceneKit.Camera();

        _driver.Step();

        Assert.Equal(["early", "a near", "a far", "b near", "b far"], Order());
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItAndManualRenderWorksWhileDisabled()
    {
        SceneKit.Cube("c", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera(background: Color.Blue);
        var target = new RenderTexture(8, 4);
        cam.TargetTexture = target;
        // A disabled camera is skipped by the frame loop and draws only when Render is called on
        // it.
        cam.Enabled = false;

        _driver.Step();
        Assert.Empty(_device.Draws);

        cam.Render();
        var draw = Assert.Single(_device.Draws);
        Assert.Same(target, draw.Target);
        // ReadPixels reads the active render texture. Active is static, so it is set back to null
        // afterwards.
        RenderTexture.Active = target;
        // All 8 * 4 = 32 pixels hold the background although a cube was drawn: the device applies
        // the clear and merely records the draw.
        Assert.All(_device.ReadPixels(0, 0, 8, 4), p => Assert.Equal(new Color32(0, 0, 255, 255), p));
        RenderTexture.Active = null;
    }

    [Fact]
    public void ImageEffectsRunInComponentOrderFromSourceToTheCamerasTarget()
    {
        SceneKit.Cube("c", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera();
        var target = new RenderTexture(16, 8);
        cam.TargetTexture = target;
        var first = cam.GameObject.AddComponent<RecordingEffect>();
        var second = cam.GameObject.AddComponent<RecordingEffect>();
        var hook = cam.GameObject.AddComponent<PostRenderProbe>();
        var seen = new List<string>();
        cam.Rendered += _ => seen.Add("rendered");
        // The journal is static, so pointing it at `seen` before the step puts the effects, the
        // probe and the event handler into one ordered list.
        RecordingEffect.Journal = seen;
        first.Label = "first";
        second.Label = "second";

        _driver.Step();

        Assert.Equal(["post", "rendered", "first", "second"], seen);
        Assert.Equal(1, hook.Calls);
        Assert.NotNull(first.Source);
        // The effects form a chain: the first writes to an intermediate texture, the second reads
        // that same texture, and only the last one writes to the camera's target.
        Assert.NotSame(target, first.Destination);
        Assert.Same(first.Destination, second.Source);
        Assert.Same(target, second.Destination);
        Assert.Equal((16, 8), (first.Source!.Width, first.Source.Height));
        // A blit has no renderer, which tells it apart from the cube's draw.
        var blits = _device.Draws.Where(d => d.Renderer is null).ToList();
        Assert.Equal(2, blits.Count);
        Assert.Same(target, blits[1].Target);
        // The intermediate textures must be back in the pool once the frame ends.
        Assert.Equal(0, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void ARenderedHandlerThatThrowsSparesTheCamerasOtherHandlers()
    {
        SceneKit.Cube("c", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera();
        var seen = new List<string>();
        // The failing handler is subscribed first, so the second runs only if each one is guarded
        // by itself.
        cam.Rendered += _ => throw new InvalidOperationException("a failing rendered handler");
        cam.Rendered += _ => seen.Add("rendered");

        _driver.Step();

        Assert.Equal(["rendered"], seen);
    }

    [Fact]
    public void ADepthTextureModeDrawsADepthPassAndPublishesIt()
    {
        SceneKit.Cube("c", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera();
        cam.DepthTextureMode = DepthTextureMode.Depth;
        Texture? published = null;
        // Read inside the handler, which runs while the camera's globals are still set; after the
        // step the lookup gives null.
        cam.Rendered += _ => published = Shader.GetGlobalTexture("_CameraDepthTexture");

        _driver.Step();

        // The cube is drawn twice, with the depth shader first and then with its own.
        Assert.Equal([BuiltinShaders.DepthName, BuiltinShaders.UnlitName], _device.Draws.Select(d => d.Shader.Name).ToArray());
        Assert.IsType<RenderTexture>(published);
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTexture")); // only while the camera draws
    }

    private sealed class RecordingEffect : Behaviour, IImageEffect
    {
        /// <summary>
        /// Static so that PostRenderProbe and every effect instance write to the same list; a test
        /// replaces it with its own.
        /// </summary>
        public static List<string> Journal = new();
        public string Label = "";
        public RenderTexture? Source;
        public RenderTexture? Destination;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Journal.Add(Label);
            Source = source;
            Destination = destination;
            // The effect has to pass the picture on itself; without this copy nothing would reach
            // the next effect or the target.
            Graphics.Blit(source, destination);
        }
    }

    private sealed class PostRenderProbe : Behaviour, IPostRenderHandler
    {
        public int Calls;

        public void OnPostRender(Camera camera)
        {
            Calls++;
            // Uses the effects' journal so that this callback's place among theirs can be checked.
            RecordingEffect.Journal.Add("post");
        }
    }
}
