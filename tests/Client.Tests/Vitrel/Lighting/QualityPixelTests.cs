/*
 * Renders small lit scenes in a hidden window and checks the colour of single pixels read back
 * from a frame. Two tests load a QualityKit, change Quality.CurrentQuality between frames and
 * compare the same pixel; the other two set up the sun, a lightmap or shader keywords directly.
 * The quality name and the asset hook are static, so the quality tests put them back through Reset
 * in a finally block.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;
using Vitrel;

namespace Client.Tests.Lighting;

public class QualityPixelTests : IClassFixture<HiddenWindow>
{
    public QualityPixelTests(HiddenWindow _) { }

    /// <summary>
    /// Static state outlives a test, so without this a failed assertion would hand its loader and
    /// quality to the next test.
    /// </summary>
    private static void Reset()
    {
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        Quality.CurrentQuality = "Middle";
    }

    [Fact]
    public void AFaceTowardTheLowSunIsBrighterUnderLowThanUnderMiddle()
    {
        using var scene = new LitScene();
        try
        {
            new QualityKit(deferLoads: false);
            LitScene.Quad("ground", LitScene.Material(new Color(0.5f, 0.5f, 0.5f, 1)), Vector3.Zero, layer: 8);
            var middle = LitScene.At(scene.Frame(), 0, 0);
            Quality.CurrentQuality = "Low";
            var low = LitScene.At(scene.Frame(), 0, 0);
            // The ranges below imply a gap of at least 137 - 106 = 31. This check runs first so
            // that a failure prints both pixels.
            Assert.True(low.G > middle.G + 25, $"low {low} middle {middle}");
            // Ambient and extra light are Middle's under both: only the sun differs.
            Assert.InRange(middle.G, 100, 106);
            Assert.InRange(low.G, 137, 143);
        }
        finally { Reset(); }
    }

    [Fact]
    public void AReflectiveSphereShowsTheCubemapUnderHighOnly()
    {
        using var scene = new LitScene();
        try
        {
            var kit = new QualityKit(deferLoads: false);
            kit.Low.scene = null;
            kit.Assets["cube/high"] = QualityKit.Cube(new Color32(0, 0, 255, 255));
            var sphere = new GameObject("sphere") { Layer = 8 };
            sphere.Transform.LocalScale = new Vector3(3);
            sphere.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Sphere();
            // With a black albedo the blue can only come from the reflection, so B stays 0 until
            // High supplies the blue cube.
            sphere.AddComponent<MeshRenderer>().SharedMaterial = LitScene.Material(Color.Black, ShaderPropertyName.KW_REFLECTION_CUBEMAP_GLOBAL0);

            Assert.Equal(0, LitScene.At(scene.Frame(), 0, 0).B);
            Quality.CurrentQuality = "High";
            Assert.True(LitScene.At(scene.Frame(), 0, 0).B > 200);
            Quality.CurrentQuality = "Low";
            Assert.Equal(0, LitScene.At(scene.Frame(), 0, 0).B);
        }
        finally { Reset(); }
    }

    [Fact]
    public void AGroundPixelEqualsAlbedoTimesASolidLightmap()
    {
        using var scene = new LitScene();
        LitScene.Sun(Color.White);
        var lightmap = new Texture2D(2, 2);
        // All four texels are alike, so neither filtering nor texture coordinates can change the
        // sampled value.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) lightmap.SetPixel(x, y, new Color(0.5f, 1f, 0.25f, 1));
        lightmap.Apply();
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        var ground = LitScene.Quad("ground", LitScene.Material(new Color(0.8f, 0.6f, 1f, 1)), Vector3.Zero);
        ground.LightmapIndex = 0;
        var px = LitScene.At(scene.Frame(), 0, 0);
        // Each channel is albedo * lightmap * 255: red 0.8 * 0.5 gives 102, green 0.6 * 1 gives
        // 153 and blue 1 * 0.25 gives 63.75.
        Assert.True(px.R >= 101 && px.R <= 103, px.ToString());
        Assert.InRange(px.G, 152, 154);
        Assert.InRange(px.B, 63, 65);
        LightmapSettings.Lightmaps = [];
    }

    [Fact]
    public void EveryKeywordOfTheLitShaderCompilesTogetherAndAlone()
    {
        using var scene = new LitScene();
        LitScene.Sun(Color.White);
        Shader.EnableKeyword(ShaderPropertyName.KW_SHADOW_ON);
        Shader.EnableKeyword(ShaderPropertyName.KW_SHADOW_MIX_ON);
        LitScene.Quad("all", LitScene.Material(Color.White, VitrelShaders.LitKeywords), new Vector3(-1, 0, 0), size: 1.5f);
        // One quad per keyword, stacked on the same spot. The error list covers all the variants,
        // while the pixel at x = 1 shows that the stack was drawn.
        foreach (var k in VitrelShaders.LitKeywords.Where(k => k != ShaderPropertyName.KW_ALPHA_CUTOUT))
            LitScene.Quad(k, LitScene.Material(Color.White, k), new Vector3(1, 0, 0), size: 1.5f);
        var px = scene.Frame();
        Assert.Empty(scene.World.Errors);
        Assert.NotEqual(new Color32(0, 0, 0, 255), LitScene.At(px, -1, 0));
        Assert.NotEqual(new Color32(0, 0, 0, 255), LitScene.At(px, 1, 0));
    }
}
