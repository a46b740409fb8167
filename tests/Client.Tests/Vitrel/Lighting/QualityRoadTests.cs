/*
 * Checks how a change of quality reaches materials and how scripts drive the lighting classes, on
 * a null device with no pixels read. Each test gets a fresh EngineWorld, and Dispose restores the
 * static hook, quality name and shader globals that would otherwise leak into the next test. Loads
 * are held back by QualityKit until Answer is called, which lets a test choose the order in which
 * they finish.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Game;
using Vitrel;

namespace Client.Tests.Lighting;

/// <summary>Material swaps by quality, the asset-field hook and the shadow camera's script surface.</summary>
public class QualityRoadTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public QualityRoadTests()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        Shader.ClearGlobals();
    }

    public void Dispose()
    {
        _world.Dispose();
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        Quality.CurrentQuality = "Middle";
        Shader.ClearGlobals();
    }

    [Fact]
    public void AQualityRendererTakesTheLatestQualitysMaterialWhicheverLoadEndsFirst()
    {
        var kit = new QualityKit();
        var lowMat = new Material(Shader.Find(VitrelShaders.LitName)!) { Name = "low" };
        var highMat = new Material(Shader.Find(VitrelShaders.LitName)!) { Name = "high" };
        var config = new QualityMaterialConfig
        {
            matKeys = ["Low", "High"],
            matValues = [new UnreferenceMaterialField("material/low.mat"), new UnreferenceMaterialField("material/high.mat")],
        };
        var go = new GameObject("rock");
        // The object stays inactive until materialConfig is set, so the component is first enabled
        // with its configuration in place.
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        var qr = go.AddComponent<QualityRenderer>();
        qr.materialConfig = config;
        go.SetActive(true);
        _world.Step();
        // A load is already under way although matKeys has no entry for the starting quality,
        // Middle.
        Assert.True(qr.IsLoading);

        Quality.CurrentQuality = "Low";
        Quality.CurrentQuality = "High";
        kit.Answer("material/high.mat", highMat);
        // Low was asked for first but is answered last. Applying answers in arrival order would
        // leave lowMat on the renderer.
        kit.Answer("material/low.mat", lowMat);
        Assert.Same(highMat, renderer.SharedMaterial);
        Assert.False(qr.IsLoading);
    }

    [Fact]
    public void TheAssetFieldHookAnswersOnceWithNothingWhenTheKeyNamesNoLoadableAsset()
    {
        AssetFieldLoader.Install();
        var field = new UnreferenceCubmapField("cubemaps/../../etc/passwd");
        int answers = 0;
        // Starts as a real cube, so a null at the end proves that the callback ran and passed
        // null.
        Cubemap? got = QualityKit.Cube(default);
        field.GetAsset(c => { answers++; got = c; });
        // Running on after the request gives a second, unwanted answer the chance to be counted.
        _world.Step(5);
        Assert.Equal(1, answers);
        Assert.Null(got);
    }

    [Fact]
    public void ScriptsAdjustTheShadowCamera()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.Bind(typeof(ShadowDepthSampleCamera));
        LayerMask.SetLayerName(8, "QualityScene");
        LayerMask.SetLayerName(9, "QualityRole");
        try
        {
            var go = new GameObject("shadow");
            var cam = go.AddComponent<Camera>();
            cam.CullingMask = 0;
            lua["shadow"] = go.AddComponent<ShadowDepthSampleCamera>();
            // The mask goes from 0 to bits 8 and 9 (768), then loses bit 8 and ends at 512, which
            // is 1 << 9.
            lua.DoString("shadow:AddCullingMask(8, 9) shadow:RemoveCullingMask(8) shadow.ShadowStrength = 0.3 shadow:SetShadowMixEnable(true)");
            Assert.Equal(1 << 9, cam.CullingMask);
            Assert.Equal(0.3f, Shader.GetGlobalFloat(ShaderPropertyName.SHADOW_STRENGTH_G), 5);
            // Layer names are static too, hence the reset in the finally block.
            Assert.True(Shader.IsKeywordEnabled(ShaderPropertyName.KW_SHADOW_MIX_ON));
        }
        finally { LayerMask.ResetNames(); }
    }

    [Fact]
    public void ScriptsReadAndSetTheQuality()
    {
        var kit = new QualityKit(deferLoads: false);
        _world.Step();
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.Bind(typeof(Quality));
        // Lua counts from 1, so index 3 is the last of Low, Middle, High.
        lua.DoString("names = Quality.QualityNames[3] .. ',' .. Quality.DefaultQuality .. ',' .. Quality.CurrentQuality; Quality.CurrentQuality = 'Low'");
        Assert.Equal("High,Middle,Middle", lua["names"]);
        // Checked without another step: an assignment from a script must apply the quality at
        // once, as one from C# does.
        Assert.Same(kit.Low, Quality.GetActiveQualitySetting());
    }
}
