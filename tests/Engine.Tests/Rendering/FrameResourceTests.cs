/*
 * Checks what rendering a frame keeps alive and what it gives back. The constructor installs a
 * recording device that needs no window and then resets the scene's global state, because
 * Graphics, Shader and the RenderTexture pool are static and shared between tests. Each test
 * builds a scene, renders one or more frames, and then reads the device's recorded draws, the
 * global depth texture or the pool's count of handed-out temporaries. DepthWatcher records what a
 * camera's hooks can see during the frame, and FailingDevice makes draws throw so that the
 * clean-up after an error can be observed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>What a frame holds on to: textures that were destroyed, the depth texture global, and the temporary pool.</summary>
public class FrameResourceTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new(200, 100);

    public FrameResourceTests()
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose() => _driver.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedTextureIsDrawnAsTheShadersPlainDefault(bool renderTexture)
    {
        // Both kinds of texture go through the same path, so each must fall back in the same way
        // once destroyed.
        Texture texture = renderTexture ? new RenderTexture(8, 8) : new Texture2D(2, 2);
        var material = new Material(SceneKit.Unlit) { MainTexture = texture };
        SceneKit.Cube("cube", material, Vector3.Zero);
        SceneKit.Camera();

        Graphics.RenderFrame();
        Assert.Same(texture, _device.Draws.Single().Value("_MainTex").Texture);

        EngineObject.DestroyImmediate(texture);
        Graphics.RenderFrame();
        // Single() holds after a second frame because Draws contains the latest frame's draws
        // alone. The material still refers to the destroyed texture, yet the value must now
        // resolve to the shader's default.
        var draw = _device.Draws.Single();
        Assert.Same(Texture2D.Plain("white"), draw.Value("_MainTex").Texture);
        Assert.Equal(ValueSource.ShaderDefault, draw.SourceOf("_MainTex"));
        // Drawing again after the destruction must not create device data for the dead texture.
        Assert.Null(texture.DeviceData);
    }

    /// <summary>
    /// Adds one entry per callback, in call order: the post-render entry has a null Source, the
    /// image effect's entry carries the texture it was given. The tests use the index or that null
    /// to tell them apart.
    /// </summary>
    private sealed class DepthWatcher : Behaviour, IPostRenderHandler, IImageEffect
    {
        public readonly List<(Texture? Depth, RenderTexture? Source)> Seen = new();

        public void OnPostRender(Camera camera) => Seen.Add((Shader.GetGlobalTexture("_CameraDepthTexture"), null));

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen.Add((Shader.GetGlobalTexture("_CameraDepthTexture"), source));
            // An effect has to fill its destination itself, so the image is passed on unchanged.
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void TheDepthTextureGlobalLastsAsLongAsTheCameraThatDrewItAndNoLonger()
    {
        // The pool is static and may already have textures handed out, so the count is compared
        // with this starting value and not with zero.
        int inUse = RenderTexture.TemporariesInUse;
        var first = SceneKit.Camera("first");
        first.DepthTextureMode = DepthTextureMode.Depth;
        var firstWatch = first.GameObject.AddComponent<DepthWatcher>();
        var second = SceneKit.Camera("second");
        // The higher Depth makes this camera render after the first, which is what lets it pick up
        // the texture the first one returned.
        second.Depth = 1;
        var secondWatch = second.GameObject.AddComponent<DepthWatcher>();

        Graphics.RenderFrame();

        // The first camera's own hooks and effects see its depth texture, still handed out.
        var depth = Assert.IsType<RenderTexture>(firstWatch.Seen[0].Depth);
        Assert.Same(depth, firstWatch.Seen[1].Depth);
        // The second camera's effect chain gets that texture back from the pool: the global must not point at it.
        var (seen, source) = secondWatch.Seen[1];
        Assert.Same(depth, source);
        Assert.Null(seen);
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTexture"));
        Assert.Equal(inUse, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void UnusedTemporariesAreFreedByAgeEveryFrameAndOldSizesGoAfterAResize()
    {
        // Ties rendering to the driver's world, so that each Step() below also ages the pool.
        Graphics.HookFrameLoop(_driver.World);
        // Neither 100x50 nor 64x64 matches the 200x100 asked for in the loop, so these two are
        // never reused and only grow older.
        var small = RenderTexture.GetTemporary(100, 50);
        var other = RenderTexture.GetTemporary(64, 64);
        RenderTexture.ReleaseTemporary(small);
        RenderTexture.ReleaseTemporary(other);

        // A resize: from now on only the new size is asked for, and found first in the pool.
        RenderTexture? large = null;
        for (int frame = 0; frame < 20; frame++)
        {
            large = RenderTexture.GetTemporary(200, 100);
            // Released before the step, so the texture sits in the pool while the frame passes,
            // but being requested again each time keeps it from reaching the age limit.
            RenderTexture.ReleaseTemporary(large);
            _driver.Step();
        }
        // The assertions use the engine object's conversion to bool: a destroyed object counts as
        // false although the C# reference is not null.
        Assert.False(small, "the old size is still pooled");
        Assert.False(other, "an unused entry is still pooled");
        Assert.True(large);

        // With nothing asked for at all, the frames alone free what is left.
        _driver.Step(20);
        Assert.False(large);
    }

    /// <summary>
    /// Forwards sizes, render texture creation, target changes and texture release to the inner
    /// device, so that resources behave normally and Draw is the call that fails.
    /// </summary>
    private sealed class FailingDevice(NullGraphicsDevice inner) : IGraphicsDevice
    {
        public string Name => "failing";
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public bool SupportsRenderTextureFormat(RenderTextureFormat format) => true;
        public int ShaderLevel => 35;
        public bool SupportsComputeShaders => false;
        public int MaxTextureSize => 4096;
        public void BeginFrame() { }
        public void EndFrame() { }
        public bool EnsureRenderTexture(RenderTexture texture) => inner.EnsureRenderTexture(texture);
        public void SetRenderTarget(RenderTexture? target) => inner.SetRenderTarget(target);
        public void SetViewport(int x, int y, int width, int height) { }
        public void Clear(bool colour, bool depth, Color clearColour) { }
        public void Draw(in DrawCommand command) => throw new InvalidOperationException("draw failed");
        public Color32[] ReadPixels(int x, int y, int width, int height) => [];
        public void ReleaseTexture(Texture texture) => inner.ReleaseTexture(texture);
        public void ReleaseMesh(Mesh mesh) { }
        public void Dispose() { }
    }

    [Fact]
    public void ADrawThatThrowsInsideACameraIsLoggedItsHooksStillRunAndItsTemporariesGoBack()
    {
        int inUse = RenderTexture.TemporariesInUse;
        // Replaces the device set by the constructor, while still wrapping that same instance.
        Graphics.UseDevice(new FailingDevice(_device));
        SceneKit.Cube("cube", new Material(SceneKit.Unlit), Vector3.Zero);
        var cam = SceneKit.Camera("first");
        cam.DepthTextureMode = DepthTextureMode.Depth;
        var firstWatch = cam.GameObject.AddComponent<DepthWatcher>();
        var second = SceneKit.Camera("second");
        second.Depth = 1;
        var secondWatch = second.GameObject.AddComponent<DepthWatcher>();

        // Several frames show that one failure neither stops later frames nor leaves something
        // behind that adds up.
        for (int frame = 0; frame < 3; frame++)
            Graphics.RenderFrame();

        // Each camera's failure is its own: both post-render hooks ran in every frame.
        Assert.Equal(3, firstWatch.Seen.Count(s => s.Source is null));
        // Counting null sources selects the post-render entries, so the result is 3 whether or not
        // the image effects ran after the failed draw.
        Assert.Equal(3, secondWatch.Seen.Count(s => s.Source is null));
        Assert.Contains(_driver.Errors, e => e.Contains("draw failed"));
        // The depth texture and other temporaries must be back in the pool, and neither the active
        // target nor the global may still refer to one.
        Assert.Equal(inUse, RenderTexture.TemporariesInUse);
        Assert.Null(RenderTexture.Active);
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTexture"));
    }
}
