/*
 * Checks which main light each object is drawn with and when a camera's pre-render hook runs. The
 * constructor hooks Graphics to the driver's world, so a single Step() runs the frame and renders
 * it, and the null device records the values each draw received. Tests change a light or a
 * component between steps and compare the next frame's draws.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>Main light by culling mask, the pre-render hook and render-texture format fallbacks.</summary>
public class LightingNeedsTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new();

    public LightingNeedsTests()
    {
        Graphics.UseDevice(_device);
        Graphics.HookFrameLoop(_driver.World);
        SceneKit.ResetGlobals();
    }

    public void Dispose() => _driver.Dispose();

    private static Light Sun(string name, Color colour, float intensity, int mask)
    {
        var l = new GameObject(name).AddComponent<Light>();
        l.Color = colour;
        l.Intensity = intensity;
        l.CullingMask = mask;
        return l;
    }

    [Fact]
    public void EachLayerIsLitByTheMainLightWhoseMaskHoldsIt()
    {
        var mat = new Material(SceneKit.Lit);
        SceneKit.Cube("scene", mat, Vector3.Zero, layer: 8);
        SceneKit.Cube("character", mat, Vector3.Zero, layer: 9);
        SceneKit.Cube("other", mat, Vector3.Zero, layer: 3);
        // The mask ~(1 << 9) holds every layer but 9, so this light covers layers 8 and 3 while
        // the next one covers layer 9 alone.
        var sceneSun = Sun("scene sun", Color.Red, 1f, ~(1 << 9));
        Sun("character sun", Color.Green, 0.5f, 1 << 9);
        RenderSettings.Sun = sceneSun;
        SceneKit.Camera();

        _driver.Step();

        Color Lit(string name) => _device.Draws.Single(d => d.ObjectName == name).ColorOf("_LightColor0");
        Assert.Equal(Color.Red, Lit("scene"));
        // Colour is multiplied by intensity, alpha included: green (0, 1, 0, 1) times 0.5 gives
        // (0, 0.5, 0, 0.5).
        Assert.Equal(new Color(0, 0.5f, 0, 0.5f), Lit("character"));
        Assert.Equal(Color.Red, Lit("other"));

        // Layer 3 is now in neither mask, so its light colour must become zero and not fall back
        // to RenderSettings.Sun.
        sceneSun.CullingMask = 1 << 8;
        _driver.Step();
        Assert.Equal(new Color(0, 0, 0, 0), Lit("other"));
    }

    private sealed class MoveBeforeDraw : Behaviour, IPreRenderHandler
    {
        public int Calls;
        public void OnPreRender(Camera camera)
        {
            Calls++;
            camera.Transform.Position = new Vector3(0, 0, -20);
        }
    }

    [Fact]
    public void APreRenderHandlerRunsBeforeTheCameraDrawsAndCanMoveIt()
    {
        SceneKit.Cube("cube", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera();
        var hook = cam.GameObject.AddComponent<MoveBeforeDraw>();

        _driver.Step();

        Assert.Equal(1, hook.Calls);
        var view = _device.Draws.Single().Value("_MatrixMVP").Matrix;
        // The cube sits at the origin, so its world matrix is the identity. The camera matrices
        // are read after the hook moved the camera, so they match the draw only if the hook ran
        // first.
        var expected = Matrix4x4.Identity * cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        Assert.Equal(expected, view);
        hook.Enabled = false;
        _driver.Step();
        Assert.Equal(1, hook.Calls);
    }
}
