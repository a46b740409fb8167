/*
 * Renders small scenes with the Raylib device into a 64 by 64 texture and compares the colour of
 * the centre pixel. The HiddenWindow fixture is created before the constructor, which installs the
 * device and sets up a black orthographic camera looking along +Z. Centre advances the world,
 * draws a frame and reads the pixel back, so each call also uses up effect time. The unlit
 * materials have pure colours, which makes the expected values exact.
 */
using System.Numerics;
using Client.Tests.Effects;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Game;
using TestKit;

namespace Client.Tests.SceneRender;

/// <summary>The x-ray layer and after-images as the Raylib device draws them.</summary>
public class RendererHelperPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int S = 64;
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(S, S);

    public RendererHelperPixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        // Global shader values are static and could carry over from an earlier test and change the
        // colours.
        Shader.ClearGlobals();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.TargetTexture = _target;
    }

    /// <summary>
    /// The target is destroyed while the device that holds its texture is still alive.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _world.Dispose();
    }

    private static Material Unlit(Color c) => new(Shader.Find(BuiltinShaders.UnlitName)!) { Color = c };

    /// <summary>
    /// Steps before drawing, so component updates of this frame are visible in it. The target is
    /// bound again only for reading and released afterwards.
    /// </summary>
    private Color32 Centre(float step = 1f / 60f)
    {
        _world.Step(1, step);
        Graphics.RenderFrame();
        Graphics.SetRenderTarget(_target);
        var px = Graphics.Device.ReadPixels(0, 0, S, S);
        Graphics.SetRenderTarget(null);
        // Pixels are stored row by row, so row 32 and column 32 of 64 are at 32 * 64 + 32.
        return px[32 * S + 32];
    }

    private static GameObject Cube(string name, Material m, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(0.5f);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        return go;
    }

    [Fact]
    public void TheXRayLayerShowsThroughAWallAndRevertRestoresTheBaseline()
    {
        var hero = Cube("hero", Unlit(Color.Red), new Vector3(0, 0, 1));
        // The wall at z -1 stands between the camera at -5 and the hero at 1, so the baseline is
        // pure blue.
        Cube("wall", Unlit(Color.Blue), new Vector3(0, 0, -1)).Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
        var stack = hero.AddComponent<RendererMaterial>();
        var baseline = Centre();
        Assert.Equal(new Color32(0, 0, 255), baseline);

        var xray = Unlit(Color.Green);
        xray.RenderQueue = (int)RenderQueue.Transparent;
        // The depth test must always pass, or the wall in front would hide the layer; the
        // transparent queue draws it after the wall.
        xray.SetFloat("_ZTest", (float)CompareFunction.Always);
        xray.SetFloat("_ZWrite", 0f);
        xray.SetFloat("_SrcBlend", (float)BlendFactor.One);
        xray.SetFloat("_DstBlend", (float)BlendFactor.One);
        stack.Add(xray, (int)RendererMaterialLayer.XRay, true);
        // Blending One and One adds the colours: green over the blue wall gives (0, 255, 255).
        Assert.Equal(new Color32(0, 255, 255), Centre());

        stack.Revert();
        // After Revert nothing of the layer may remain, so the pixel must equal the first reading.
        Assert.Equal(baseline, Centre());
    }

    [Fact]
    public void AfterImagesAtEarlierPositionsVanishAfterTheDuration()
    {
        var hero = new GameObject("hero");
        var body = new GameObject("body");
        body.Transform.SetParent(hero.Transform, false);
        body.Transform.LocalScale = new Vector3(0.5f);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = MeshPrimitives.Cube();
        skinned.SharedMaterial = Unlit(Color.Red);
        var ghost = hero.AddComponent<MeshGhost>();
        ghost.Init(0.1f, 0.3f, Unlit(Color.White));
        Assert.Equal(new Color32(255, 0, 0), Centre());

        ghost.Play();
        // The cube's scale is 0.5, so a shift of 0.8 takes the red body off the centre and only
        // the image is left there.
        hero.Transform.Position = new Vector3(0.8f, 0, 0);
        Assert.Equal(new Color32(255, 255, 255), Centre(0.05f)); // the image left where it stood
        Centre(0.2f);
        // The steps of 0.05, 0.2 and 0.2 add up to 0.45 seconds, past the image's 0.3.
        Centre(0.2f);
        ghost.Stop();
        // With the body moved away and the image gone, the black background shows.
        Assert.Equal(new Color32(0, 0, 0), Centre(0.2f));
    }
}
