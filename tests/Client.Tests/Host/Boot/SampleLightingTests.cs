/*
 * Boots the first level at middle quality, then switches to high and low with the number keys,
 * checking which sun is active, the shadow keyword and map, the extra light colours and the top
 * light. Quality and shader globals are static, so Dispose puts them back for the next test.
 */
using TestKit;
using Engine.Controls;
using Engine.Core;
using Engine.Rendering;
using Game;
using Vitrel;

namespace Client.Tests.Host.Boot;

public sealed class SampleLightingTests : IDisposable
{
    private readonly HostRoad road = new();

    public void Dispose()
    {
        road.Dispose();
        Quality.CurrentQuality = "Middle";
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        Shader.ClearGlobals();
    }

    /// <summary>
    /// Inactive lights are searched too, since the suns of the other quality levels are switched
    /// off; Single throws if a name is missing or used twice.
    /// </summary>
    private static bool Active(string name) => EngineObject.FindObjectsOfType<Light>(true).Single(l => l.GameObject.Name == name).GameObject.ActiveSelf;

    [Fact]
    public void TheFirstLevelSwitchesQualityOnKeysWithShadowsExtraLightsTopLightAndDayAndNight()
    {
        InputSystem.Install(road.Input);
        road.BootIntoFirstLevel();
        road.StepUntil(() => Quality.GetActiveQualitySetting() is not null && road.LuaGlobal("SampleGame.frames") is double n && n > 2);

        Assert.True(Active("Sun Middle"));
        Assert.False(Active("Sun Low"));
        Assert.False(Active("Sun"));
        Assert.True(Shader.IsKeywordEnabled(ShaderPropertyName.KW_SHADOW_ON));
        Assert.NotNull(Shader.GetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G));
        // Covers the four extra light slots, 0 to 3; a blue of zero would mean that a slot was
        // left unfilled.
        for (int i = 0; i < 4; i++) Assert.NotEqual(0f, Shader.GetGlobalColor(ShaderPropertyName.GetAdditionLightColor(i)).B);
        Assert.True(DayAndNight.IsExisted);
        Assert.Equal(VitrelShaders.LitName, EngineObject.FindObjectsOfType<MeshRenderer>().First(r => r.GameObject.Name == "Floor").SharedMaterial!.Shader.Name);

        road.Press(KeyCode.Alpha3);
        Assert.Equal("High", Quality.CurrentQuality);
        Assert.True(Active("Sun High"));
        Assert.True(TopLightProjector.singleton().Enabled);
        Assert.Equal(6f, TopLightProjector.singleton().range);

        road.Press(KeyCode.Alpha1);
        Assert.Equal("Low", Quality.CurrentQuality);
        Assert.False(TopLightProjector.singleton().Enabled);
        Assert.DoesNotContain(road.World.Errors, e => !SampleLogs.IsServerAbsence(e));
    }
}
