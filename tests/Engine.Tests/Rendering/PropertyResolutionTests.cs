/*
 * Checks where each shader value of a draw comes from when several sources offer one. A test sets
 * values on the material, the property blocks, the globals or the render settings, renders one
 * frame, and asks the recorded draw for both the value and its source. The order these tests
 * establish is animated value, slot block, renderer block, material, global and shader default,
 * with built-in values ahead of the globals. Globals are static, so they are reset before and
 * after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class PropertyResolutionTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new();

    public PropertyResolutionTests()
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose()
    {
        // The tests write shader globals and lightmap settings, which would otherwise be visible
        // to whichever test runs next.
        SceneKit.ResetGlobals();
        _driver.Dispose();
    }

    /// <summary>
    /// Says which sources a test case fills in. The values are separate bits so that they can be
    /// combined; their size does not show precedence.
    /// </summary>
    [Flags]
    public enum Layer { None = 0, Slot = 1, Block = 2, Material = 4, Global = 8, Animated = 16 }

    /// <summary>
    /// Each row drops the strongest source of the row before. Every source has its own red value,
    /// so the number alone tells which one won, and 1 in the last row is the shader's default.
    /// </summary>
    [Theory]
    [InlineData(Layer.Animated | Layer.Slot | Layer.Block | Layer.Material | Layer.Global, ValueSource.Animated, 0.05f)]
    [InlineData(Layer.Slot | Layer.Block | Layer.Material | Layer.Global, ValueSource.SlotBlock, 0.1f)]
    [InlineData(Layer.Block | Layer.Material | Layer.Global, ValueSource.RendererBlock, 0.2f)]
    [InlineData(Layer.Material | Layer.Global, ValueSource.Material, 0.3f)]
    [InlineData(Layer.Global, ValueSource.Global, 0.4f)]
    [InlineData(Layer.None, ValueSource.ShaderDefault, 1f)]
    public void EachDrawValueComesFromTheFirstLayerThatHasIt(Layer layers, ValueSource expected, float red)
    {
        var material = new Material(SceneKit.Unlit);
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        if (layers.HasFlag(Layer.Global)) Shader.SetGlobalColor("_Color", new Color(0.4f, 0, 0));
        if (layers.HasFlag(Layer.Material)) material.SetColor("_Color", new Color(0.3f, 0, 0));
        var block = new MaterialPropertyBlock();
        if (layers.HasFlag(Layer.Block))
        {
            block.SetColor("_Color", new Color(0.2f, 0, 0));
            r.SetPropertyBlock(block);
        }
        if (layers.HasFlag(Layer.Slot))
        {
            block.SetColor("_Color", new Color(0.1f, 0, 0));
            r.SetPropertyBlock(block, 0);
        }
        // The path names a single channel, so just red is animated, and that is the channel
        // checked below.
        if (layers.HasFlag(Layer.Animated)) ((Engine.Animation.IPropertyAnimationTarget)r).TrySetAnimatedFloat("material._Color.r", 0.05f);
        SceneKit.Camera();

        Graphics.RenderFrame();

        var draw = Assert.Single(_device.Draws);
        Assert.Equal(expected, draw.SourceOf("_Color"));
        // Compared to five decimals, since the values are floats.
        Assert.Equal(red, draw.ColorOf("_Color").R, 5);
    }

    [Fact]
    public void BuiltInsSitBetweenTheMaterialAndTheGlobals()
    {
        var material = new Material(SceneKit.Lit);
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        SceneKit.Camera();
        RenderSettings.AmbientLight = new Color(0.25f, 0.5f, 0.75f);
        // A competing global under the built-in's name. Its green is 0 while the ambient light's
        // is 0.5, so the check below tells them apart.
        Shader.SetGlobalColor("glstate_lightmodel_ambient", Color.Red);

        Graphics.RenderFrame();
        var draw = Assert.Single(_device.Draws);
        Assert.Equal(ValueSource.Builtin, draw.SourceOf("glstate_lightmodel_ambient"));
        Assert.Equal(0.5f, draw.ColorOf("glstate_lightmodel_ambient").G, 5);

        // A renderer block comes before the built-in values, so it can replace one for a single
        // object.
        var block = new MaterialPropertyBlock();
        block.SetColor("glstate_lightmodel_ambient", Color.Green);
        r.SetPropertyBlock(block);
        Graphics.RenderFrame();
        draw = Assert.Single(_device.Draws);
        Assert.Equal(ValueSource.RendererBlock, draw.SourceOf("glstate_lightmodel_ambient"));
    }

    [Fact]
    public void TheMainLightAndTheMatricesReachTheLitShader()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        // Turning 90 degrees about X takes the forward direction from +Z to -Y.
        sun.Transform.Rotation = Mathx.Euler(90f, 0, 0); // shining straight down
        sun.Color = new Color(1, 0.5f, 0.25f);
        sun.Intensity = 2f;
        SceneKit.Cube("c", new Material(SceneKit.Lit), new Vector3(1, 2, 3));
        SceneKit.Camera();

        Graphics.RenderFrame();
        var draw = Assert.Single(_device.Draws);
        var toLight = draw.Value("_WorldSpaceLightPos0").Vector;
        // The vector points towards the light, opposite to the way it shines, hence Y = +1. W = 0
        // marks a direction and not a position.
        Assert.Equal(1f, toLight.Y, 4);
        Assert.Equal(0f, toLight.W);
        // Intensity 2 scales all four channels: (1, 0.5, 0.25, 1) becomes (2, 1, 0.5, 2).
        Assert.Equal(new Vector4(2, 1, 0.5f, 2), draw.Value("_LightColor0").Vector);
        Assert.Equal(new Vector3(1, 2, 3), draw.Value("_ObjectToWorld").Matrix.Translation);
    }

    [Fact]
    public void ALightmapIndexSwitchesTheLightmapVariantAndBindsItsTexture()
    {
        var lightmap = new Texture2D(2, 2);
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        var r = SceneKit.Cube("c", new Material(SceneKit.Lit), Vector3.Zero);
        // Position in the Lightmaps array; setting it is what switches this renderer to the
        // lightmap variant.
        r.LightmapIndex = 0;
        r.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        // Has no lightmap index, which shows that the keyword is chosen per renderer and does not
        // leak into other draws of the same frame.
        var plain = SceneKit.Cube("plain", new Material(SceneKit.Lit), Vector3.Zero);
        SceneKit.Camera();

        Graphics.RenderFrame();
        var lit = _device.Draws.Single(d => d.Renderer == r);
        Assert.Equal(["LIGHTMAP_ON"], lit.Keywords);
        Assert.Same(lightmap, lit.Value("_LightmapTex").Texture);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), lit.Value("_LightmapST").Vector);
        Assert.Empty(_device.Draws.Single(d => d.Renderer == plain).Keywords);
    }

    [Fact]
    public void TextureScaleAndOffsetLiveInTheSTVectorAndDefaultToIdentity()
    {
        var material = new Material(SceneKit.Unlit);
        SceneKit.Cube("c", material, Vector3.Zero);
        SceneKit.Camera();
        Graphics.RenderFrame();
        // X and Y hold the scale, Z and W the offset, so an untouched material gives (1, 1, 0, 0).
        Assert.Equal(new Vector4(1, 1, 0, 0), _device.Draws.Single().Value("_MainTex_ST").Vector);
        Assert.Equal("white", _device.Draws.Single().Value("_MainTex").Texture!.Name);

        material.SetTextureScale("_MainTex", new Vector2(2, 3));
        // Scale and offset are set separately but share one vector, so the second call must keep
        // the (2, 3) written by the first.
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        Graphics.RenderFrame();
        Assert.Equal(new Vector4(2, 3, 0.5f, 0.25f), _device.Draws.Single().Value("_MainTex_ST").Vector);
        Assert.Equal(new Vector2(2, 3), material.GetTextureScale("_MainTex"));
    }
}
