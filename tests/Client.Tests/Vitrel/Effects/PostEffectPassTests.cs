/*
 * Checks what the screen effects ask the graphics device to draw, without drawing pixels. A null
 * device records each draw with its shader, pass, target and values, and the camera renders into a
 * 1920 by 1080 target. Blits clears the record, runs one frame and turns the draws of one shader
 * into short strings, which the tests compare with the expected chain. Further tests read the
 * recorded values directly or follow the effect's material and shared settings over several steps.
 */
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Effects;

/// <summary>The passes, sizes and values the screen effects draw with, as the null device records them.</summary>
public class PostEffectPassTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly NullGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(1920, 1080);
    private readonly Camera _cam;

    public PostEffectPassTests()
    {
        Graphics.UseDevice(_device);
        _cam = new GameObject("Camera").AddComponent<Camera>();
        _cam.TargetTexture = _target;
    }

    /// <summary>
    /// The recording device is replaced first, so the static Graphics class no longer points at it
    /// when the target and the world are torn down.
    /// </summary>
    public void Dispose()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        EngineObject.DestroyImmediate(_target);
        _world.Dispose();
    }

    /// <summary>The frame's blits of one shader: pass and the target's size ("dest" for the camera's target).</summary>
    private List<string> Blits(string shader)
    {
        _device.ClearRecords();
        _world.Step();
        Graphics.RenderFrame();
        return _device.Draws.Where(d => d.Shader.Name == shader)
            .Select(d => $"{d.Pass}:{(d.Target == _target ? "dest" : $"{d.Target!.Width}x{d.Target.Height}")}").ToList();
    }

    /// <summary>
    /// At a quarter of the size, 1920 by 1080 gives 480 by 270. The first pass shrinks the picture,
    /// each iteration adds one pair of passes, chosen by quality, and pass 0 writes the result to
    /// the camera's target.
    /// </summary>
    [Theory]
    [InlineData(PostEffectBloom.BlurQuality.Low, 1, "2:480x270 4:480x270 5:480x270 0:dest")]
    [InlineData(PostEffectBloom.BlurQuality.High, 2, "2:480x270 6:480x270 7:480x270 6:480x270 7:480x270 0:dest")]
    [InlineData(PostEffectBloom.BlurQuality.Low, 0, "2:480x270 0:dest")]
    public void BloomDownSamplesBlursAndComposites(PostEffectBloom.BlurQuality quality, int iterations, string expected)
    {
        var bloom = _cam.GameObject.AddComponent<PostEffectBloom>();
        bloom.blurQuality = quality;
        bloom.blurIterations = iterations;
        Assert.Equal(expected, string.Join(" ", Blits(PostEffectShaders.BloomName)));
        // Temporary targets taken during the frame must have been given back; one kept would add
        // to the count with every frame.
        Assert.Equal(0, RenderTexture.TemporariesInUse);
    }

    /// <summary>
    /// By default the effect divides both sides by 5, giving 384 by 216, and runs two iterations.
    /// The very last blur pass goes straight to the destination, which saves a separate copy.
    /// </summary>
    [Fact]
    public void TheGaussianBlurRunsAtAFifthAndWritesItsLastStepIntoTheDestination()
    {
        var blur = _cam.GameObject.AddComponent<PostEffectGaussianBlur>();
        Assert.Equal("0:384x216 1:384x216 2:384x216 1:384x216 2:dest", string.Join(" ", Blits(PostEffectShaders.GaussianBlurName)));
        var spreads = _device.Draws.Where(d => d.Shader.Name == PostEffectShaders.GaussianBlurName && d.Pass > 0)
            .Select(d => d.Value("_BlurSpreadValue").Vector.X).ToArray();
        // The spread grows with the iteration: -1.48 for both passes of the first, and twice that,
        // -2.96, for the second.
        Assert.Equal([-1.48f, -1.48f, -2.96f, -2.96f], spreads);

        // A factor larger than the picture still blurs on a 1 x 1 target; none below 1 counts as 1.
        blur.downSample = 5000;
        Assert.Equal("0:1x1 1:1x1 2:1x1 1:1x1 2:dest", string.Join(" ", Blits(PostEffectShaders.GaussianBlurName)));
        blur.downSample = 0;
        Assert.StartsWith("0:1920x1080", Blits(PostEffectShaders.GaussianBlurName)[0]);
    }

    /// <summary>
    /// The shader gets the distances as fractions of the far plane: 10 / 1000 = 0.01 and 50 / 1000
    /// = 0.05.
    /// </summary>
    [Fact]
    public void DepthOfFieldScalesItsDistancesByTheFarPlane()
    {
        _cam.FarClipPlane = 1000f;
        var dof = _cam.GameObject.AddComponent<PostEffectDepthOfField>();
        dof.focusDistance = 10f;
        dof.blendDistance = 50f;
        Assert.Equal("0:1920x1080 1:480x270 3:480x270 4:480x270 2:dest", string.Join(" ", Blits(PostEffectShaders.DepthOfFieldName)));
        // The last draw of the chain is the one that combines the sharp and the blurred picture,
        // so the distances are read from it.
        var composite = _device.Draws.Last(d => d.Shader.Name == PostEffectShaders.DepthOfFieldName);
        Assert.Equal(0.01f, composite.Value("_focusDis01").Vector.X, 5);
        Assert.Equal(0.05f, composite.Value("_blendDis01").Vector.X, 5);
    }

    [Fact]
    public void DisablingAnEffectDestroysItsMaterialAndTheNextStepMakesANewOne()
    {
        var radial = _cam.GameObject.AddComponent<PostEffectRadialBlur>();
        Blits(PostEffectShaders.RadialBlurName);
        var first = radial.material;
        Assert.True(first);
        radial.Enabled = false;
        // The variable still holds a reference, but a destroyed engine object converts to false,
        // which is how the test sees that the material is gone.
        Assert.False(first);
        radial.Enabled = true;
        Assert.Single(Blits(PostEffectShaders.RadialBlurName));
        Assert.True(radial.material);
        Assert.NotSame(first, radial.material);
        Assert.Equal(6, (int)_device.Draws.Last().Value("_IterationNum").Vector.X);

        EngineObject.DestroyImmediate(radial);
        // Destroying the component must also empty its list of created materials, which can still
        // be read through the C# reference.
        Assert.Empty(radial.createdMaterials);
    }

    /// <summary>
    /// The settings are shared between instances. The first step lets a start with its own values,
    /// b gets its values before its start, and that start then hands them to both.
    /// </summary>
    [Fact]
    public void TwoMotionBlursBothTakeTheValuesOfTheOneThatStartedLast()
    {
        var a = _cam.GameObject.AddComponent<MotionBlurEffects>();
        _world.Step();
        var b = _cam.GameObject.AddComponent<MotionBlurEffects>();
        b.Intensity = 0.7f;
        b.OffsetX = 0.2f;
        _world.Step(2);
        Assert.Equal(0.7f, a.Intensity);
        Assert.Equal(0.2f, a.OffsetX);
        Assert.Equal(0.7f, b.Intensity);
    }

    /// <summary>
    /// Clip space is 2 wide, so one pixel of 100 is 0.02. The left edge's centre lies half of that
    /// inside the border, at -1 + 0.01 = -0.99.
    /// </summary>
    [Fact]
    public void DrawBorderFramesTheTargetWithOnePixelEdges()
    {
        var bloom = _cam.GameObject.AddComponent<PostEffectBloom>();
        var frame = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        var rt = new RenderTexture(100, 50, 0);
        _device.ClearRecords();
        bloom.DrawBorder(rt, frame);
        Assert.Equal(4, _device.Draws.Count);
        Assert.All(_device.Draws, d => Assert.Same(rt, d.Target));
        // The left edge: 1/100 of the width, the whole height, at the left side of clip space.
        var left = _device.Draws[0].ObjectToWorld;
        Assert.Equal(0.02f, left.M11, 4);
        Assert.Equal(2f, left.M22, 4);
        Assert.Equal(-0.99f, left.M41, 4);
        Assert.Equal(new System.Numerics.Vector2(1, 1), frame.GetTextureScale("_MainTex"));
        EngineObject.DestroyImmediate(rt);
    }
}
