/*
 * Checks the values that the additional lights, the top light and the material property blocks
 * hand to shaders, without drawing anything. The first two write global shader values, which the
 * tests read back by property name. Those globals are shared by the whole process, so they are
 * cleared before and after each test. The last test reads a renderer's property block instead.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Game;
using Vitrel;

namespace Client.Tests.Lighting;

public class ExtraLightTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public ExtraLightTests() => Shader.ClearGlobals();

    public void Dispose()
    {
        _world.Dispose();
        Shader.ClearGlobals();
    }

    /// <summary>
    /// Compares by distance, because directions taken from a rotation carry small rounding errors.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{expected} != {actual}");

    private static string ColourName(int slot) => ShaderPropertyName.GetAdditionLightColor(slot);
    private static string DirName(int slot) => ShaderPropertyName.GetAdditionLightDir(slot);

    [Fact]
    public void DisablingKeepsTheDirectionAndASlotChangeLeavesTheOldSlot()
    {
        var go = new GameObject("Extra");
        go.Transform.Forward = Vector3.UnitX;
        var light = go.AddComponent<AdditionLight>();
        light.Intensity = 2f;
        light.Color = new Color(0.5f, 0.25f, 0, 1);
        // The intensity scales all four channels, alpha included: (0.5, 0.25, 0, 1) * 2 = (1, 0.5,
        // 0, 2). The stored direction is the reverse of Forward, pointing towards the light.
        Assert.Equal(new Color(1, 0.5f, 0, 2), Shader.GetGlobalColor(ColourName(0)));
        Near(new Vector4(-1, 0, 0, 0), Shader.GetGlobalVector(DirName(0)));

        go.Transform.Forward = Vector3.UnitY;
        // Turning the object alone does not update the global; the old direction stays until the
        // light writes again.
        Near(new Vector4(-1, 0, 0, 0), Shader.GetGlobalVector(DirName(0)));

        light.Enabled = false;
        // Disabling blackens the slot's colour but leaves its direction.
        Assert.Equal(new Color(0, 0, 0, 1), Shader.GetGlobalColor(ColourName(0)));
        Near(new Vector4(-1, 0, 0, 0), Shader.GetGlobalVector(DirName(0)));

        // Enabling writes the new direction to slot 0 before the layer change writes it to slot 3,
        // which is why both slots hold it afterwards.
        light.Enabled = true;
        light.Layer = AdditionLight.LightLayer.Light3;
        Near(new Vector4(0, -1, 0, 0), Shader.GetGlobalVector(DirName(3)));
        Near(new Vector4(0, -1, 0, 0), Shader.GetGlobalVector(DirName(0)));
        Assert.Equal(new Color(1, 0.5f, 0, 2), Shader.GetGlobalColor(ColourName(3)));
    }

    [Fact]
    public void TheTopLightIgnoresTinyMovesAndRangesOfZeroOrLess()
    {
        var tracked = new GameObject("Tracked");
        TopLightProjector.SetPosTracking(tracked);
        TopLightProjector.SetEnable(true);
        TopLightProjector.SetRange(4f);
        _world.Step();
        var name = ShaderPropertyName.SCENE_TOP_LIGHT_WORLD2PROJECTOR_MATRIX;
        var first = Shader.GetGlobalMatrix(name);
        var p = Vector4.Transform(new Vector4(2, 0, 0, 1), first);
        // With a range of 4, a point 2 units from the centre lands on the edge at 1. Adding X and
        // Y accepts either projector axis for world X.
        Assert.Equal(1f, MathF.Abs(p.X) + MathF.Abs(p.Y), 4);

        // Identity serves as a marker: if the projector wrote its matrix again after the tiny
        // move, the marker would be gone.
        Shader.SetGlobalMatrix(name, Matrix4x4.Identity);
        tracked.Transform.Position = new Vector3(1e-6f, 0, 0);
        _world.Step();
        Assert.Equal(Matrix4x4.Identity, Shader.GetGlobalMatrix(name));

        TopLightProjector.SetRange(0f);
        TopLightProjector.SetRange(-3f);
        Assert.Equal(4f, TopLightProjector.singleton().range);
        // Each refused range logs its own warning and leaves the 4 in place, so the matrix never
        // gets a division by zero.
        Assert.Equal(2, _world.Driver.Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("range")));
        _world.Step();
        Assert.True(float.IsFinite(Shader.GetGlobalMatrix(name).M11));

        TopLightProjector.SetEnable(false);
        Assert.Equal(Matrix4x4.Identity, Shader.GetGlobalMatrix(name));
        // The intensity reaches the shader global even while the top light is disabled.
        TopLightProjector.SetIntensity(0.7f);
        Assert.Equal(0.7f, Shader.GetGlobalFloat(ShaderPropertyName.SCENE_TOP_LIGHT_INTENSITY));
    }

    [Fact]
    public void BlockFormsFillAndCleanTheLightValues()
    {
        var model = new GameObject("model");
        model.AddComponent<MeshRenderer>();
        var block = model.AddComponent<RendererMaterialPropertyBlock>();
        var point = new GameObject("point").AddComponent<Light>();
        point.Type = LightType.Point;
        LightExtension.FillMaterialPropertyBlock(point, block);
        // A point light is not written as the block's main light colour, so the lookup finds
        // nothing.
        Assert.False(block.GetColor(Shader.PropertyToID(ShaderPropertyName.BUILTIN_LIGHT_COLOR0), out _));

        var settingObj = new GameObject("setting");
        var setting = settingObj.AddComponent<RenderTextureQualitySetting>();
        setting.ambientColor = Color.Red;
        var config = settingObj.AddComponent<RenderTextureQualityConfig>();
        config.renderTextureQualitySetting = setting;
        // The four slots are filled beforehand because the setting lists no additional lights:
        // setup must remove old colours, or the model would keep light from an earlier setting.
        for (int i = 0; i < 4; i++) block.SetColor(ColourName(i), Color.White);
        config.SetupRendererMaterialProperty(model);
        Assert.True(block.GetColor(Shader.PropertyToID(ShaderPropertyName.BUILTIN_AMBIENT_COLOR), out var ambient));
        Assert.Equal(Color.Red, ambient);
        for (int i = 0; i < 4; i++) Assert.False(block.GetColor(Shader.PropertyToID(ColourName(i)), out _));

        config.CleanRendererMaterialProperty();
        Assert.False(block.GetColor(Shader.PropertyToID(ShaderPropertyName.BUILTIN_AMBIENT_COLOR), out _));
        // Cleaning empties the values but keeps the block itself in the list.
        Assert.Single(config.blocks!);
    }
}
