/*
 * Checks how keywords select shader variants, how shaders are looked up, and how far materials are
 * shared or independent. NullGraphicsDevice records compiles and draws, so a test changes a
 * keyword or material, calls Graphics.RenderFrame() itself and inspects the draw that results. The
 * frame loop is not hooked here, so rendering happens at those explicit calls. Shader globals are
 * static and are cleared around each test.
 */
using System.Numerics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class ShaderVariantTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new();

    public ShaderVariantTests()
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose()
    {
        SceneKit.ResetGlobals();
        _driver.Dispose();
    }

    /// <summary>
    /// TINT_ON guards the _Tint uniform, so _Tint exists only in tinted variants. FOG_ON changes no
    /// source line but is declared, so it still counts as a variant of its own.
    /// </summary>
    private static Shader Fresh(string name) => Shader.Register(new ShaderSource
    {
        Name = name,
        Keywords = ["FOG_ON", "TINT_ON"],
        Properties = [ShaderPropertyDefault.Float("_Amount", 0.5f)],
        Passes = [new ShaderPass("p", "void main() { gl_Position = vec4(in_Position, 1.0); }",
            "#ifdef TINT_ON\nuniform vec4 _Tint;\n#endif\nuniform float _Amount;\nout vec4 c;\nvoid main() { c = vec4(_Amount); }", RenderState.Opaque)],
    });

    [Fact]
    public void KeywordsPickVariantsCompiledOnceEachAndUndeclaredOnesAreIgnored()
    {
        var shader = Fresh("Tests/Variants");
        var mat = new Material(shader);
        SceneKit.Cube("c", mat, Vector3.Zero);
        SceneKit.Camera();

        Graphics.RenderFrame();
        mat.EnableKeyword("TINT_ON");
        mat.EnableKeyword("NOT_DECLARED");
        Graphics.RenderFrame();
        // Single() holds after several frames because Draws covers just the latest one.
        var tinted = _device.Draws.Single();
        Shader.EnableKeyword("FOG_ON");
        Graphics.RenderFrame();
        var both = _device.Draws.Single();
        mat.DisableKeyword("TINT_ON");
        Shader.DisableKeyword("FOG_ON");
        Graphics.RenderFrame();
        var plain = _device.Draws.Single();

        Assert.Equal(["TINT_ON"], tinted.Keywords);
        // The order is not that of enabling: FOG_ON was switched on last, globally, yet comes
        // first.
        Assert.Equal(["FOG_ON", "TINT_ON"], both.Keywords);
        Assert.Empty(plain.Keywords);
        // Four frames used no keyword, TINT_ON, both, and none again. The last reuses the first
        // variant, so there are three, each compiled once; NOT_DECLARED adds none.
        Assert.Equal(3, shader.VariantCount);
        Assert.Equal(3, _device.CompileCount);
        Assert.True(tinted.Values.ContainsKey("_Tint"));
        Assert.False(plain.Values.ContainsKey("_Tint"));
        // The material never sets _Amount, so 0.5 is the shader's declared default.
        Assert.Equal(0.5f, plain.Value("_Amount").AsFloat);
    }

    [Fact]
    public void ShadersAreFoundByNameAndAMissingOneIsLoggedAsNull()
    {
        Assert.Same(Shader.Find(BuiltinShaders.LitName), SceneKit.Lit);
        Assert.Null(Shader.Find("Nowhere/Shader"));
        Assert.Contains(_driver.Logs, l => l.Message.Contains("Shader 'Nowhere/Shader' not found"));
    }

    [Fact]
    public void ACopiedMaterialIsIndependentAndADestroyedOneIsNoLongerDrawn()
    {
        var original = new Material(SceneKit.Unlit) { RenderQueue = 2100 };
        original.SetFloat("_Glow", 2f);
        original.EnableKeyword("K");
        var copy = new Material(original);
        copy.SetFloat("_Glow", 3f);
        copy.DisableKeyword("K");
        Assert.Equal((2f, true, 2100), (original.GetFloat("_Glow"), original.IsKeywordEnabled("K"), original.RenderQueue));
        Assert.Equal((3f, false, 2100), (copy.GetFloat("_Glow"), copy.IsKeywordEnabled("K"), copy.RenderQueue));

        SceneKit.Cube("c", copy, Vector3.Zero);
        SceneKit.Camera();
        Graphics.RenderFrame();
        Assert.Single(_device.Draws);
        // The renderer still refers to the copy, so the empty draw list shows that a destroyed
        // material is skipped rather than replaced by another.
        Engine.Core.EngineObject.DestroyImmediate(copy);
        Graphics.RenderFrame();
        Assert.Empty(_device.Draws);
    }

    [Fact]
    public void PerInstanceMaterialsLeaveTheSharedOneAlone()
    {
        var shared = new Material(SceneKit.Unlit) { Color = Engine.Maths.Color.Red };
        var a = SceneKit.Cube("a", shared, Vector3.Zero);
        var b = SceneKit.Cube("b", shared, Vector3.Zero);
        // Reading Material gives the renderer its own copy and puts it in the shared slot, so
        // a.SharedMaterial is the green copy afterwards while b keeps the red one.
        a.Material!.Color = Engine.Maths.Color.Green;
        Assert.Equal(Engine.Maths.Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(Engine.Maths.Color.Green, a.SharedMaterial!.Color);
    }
}
