/*
 * Drives the day and night cycle from a replaced clock and checks LerpT and the components that
 * blend by it. Both test classes set the static DayAndNight.LocalClock in their constructor and
 * put the real time back in Dispose, so a fixed clock does not leak into later tests. A test sets
 * the time and the component values, steps the world so the components update, then reads objects,
 * lights and materials. LerpT 0 stands for full day and 1 for full night.
 */
using Engine.Core;
using Engine.Maths;
using Game;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Lighting;

public class DayAndNightTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private DateTime _now = new(2026, 1, 1, 0, 30, 0);

    /// <summary>
    /// The lambda reads the field at each call, so a test moves the clock just by assigning _now.
    /// </summary>
    public DayAndNightTests() => DayAndNight.LocalClock = () => _now;

    public void Dispose()
    {
        _world.Dispose();
        DayAndNight.LocalClock = () => DateTime.Now;
    }

    /// <summary>
    /// At speed 1 the wave falls from 1 on the hour to 0 at half past and rises again, so 0:15 and
    /// 0:45 both give 0.5. At speed 2, 0:30 gives 0.5, the value speed 1 has at 0:15: a larger
    /// speed stretches the wave.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 1f, 0.5f)]
    [InlineData(0, 45, 1f, 0.5f)]
    [InlineData(0, 30, 1f, 0f)]
    [InlineData(1, 0, 1f, 1f)]
    [InlineData(0, 30, 2f, 0.5f)]
    public void TheCurveInputIsATriangleWaveOfTheLocalTime(int hour, int minute, float speed, float expected)
    {
        _now = new DateTime(2026, 1, 1, hour, minute, 0);
        var dn = new GameObject("DayAndNight").AddComponent<DayAndNight>();
        dn.speed = speed;
        _world.Step();
        Assert.Equal(expected, dn.LerpT, 4);
    }

    [Fact]
    public void ASpeedOfZeroKeepsTAndWithoutTheSingletonLerpsDoNothing()
    {
        var lists = new GameObject("lists").AddComponent<EasyActiveLerp>();
        var day = new GameObject("day");
        lists.dayShow = [day];
        _world.Step(2);
        // No DayAndNight exists yet, and still the object in dayShow is expected to be inactive
        // rather than left as it was created.
        Assert.False(day.ActiveSelf);

        var dn = new GameObject("DayAndNight").AddComponent<DayAndNight>();
        dn.speed = 0f;
        // The clock stands at 0:30, where speed 1 would give 0, so reading 0.25 back proves that
        // the step did not compute a new value. The finite check on time rules out a division by
        // the zero speed.
        dn.LerpT = 0.25f;
        _world.Step();
        Assert.Equal(0.25f, dn.LerpT);
        Assert.True(float.IsFinite(dn.time));
    }

    [Fact]
    public void LerpTZeroAndOneShowTheDayAndNightListsAndLightsBlend()
    {
        var dn = new GameObject("DayAndNight").AddComponent<DayAndNight>();
        var day = new GameObject("day");
        var night = new GameObject("night");
        var lists = new GameObject("lists").AddComponent<EasyActiveLerp>();
        lists.dayShow = [day];
        lists.nightShow = [night];
        var lightObj = new GameObject("extra");
        var extra = lightObj.AddComponent<AdditionLight>();
        var lerp = lightObj.AddComponent<EasyAdditionLightLerp>();
        lerp.dayColor = Color.White;
        lerp.nightColor = new Color(0, 0, 1, 1);
        lerp.dayIntensity = 1f;
        lerp.nightIntensity = 0.5f;

        _now = new DateTime(2026, 1, 1, 0, 30, 0);
        // The second step lets a component that ran before DayAndNight in the first one see the
        // new LerpT.
        _world.Step(2);
        Assert.Equal(0f, dn.LerpT);
        Assert.True(day.ActiveSelf);
        Assert.False(night.ActiveSelf);
        Assert.Equal(Color.White, extra.Color);

        _now = new DateTime(2026, 1, 1, 1, 0, 0);
        _world.Step(2);
        Assert.False(day.ActiveSelf);
        Assert.True(night.ActiveSelf);
        Assert.Equal(new Color(0, 0, 1, 1), extra.Color);
        Assert.Equal(0.5f, extra.Intensity);

        // While t stays, a value changed elsewhere is not written back.
        extra.Intensity = 3f;
        _world.Step(2);
        Assert.Equal(3f, extra.Intensity);

        // A changed LerpT makes the blend write again, replacing the 3 set above: halfway between
        // 1 and 0.5 is 0.75. Both lists are hidden here, since neither end of the wave is reached.
        _now = new DateTime(2026, 1, 1, 0, 45, 0);
        _world.Step(2);
        Assert.False(day.ActiveSelf);
        Assert.False(night.ActiveSelf);
        Assert.Equal(0.75f, extra.Intensity, 4);
    }
}

public class DayAndNightLerpTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public DayAndNightLerpTests() => DayAndNight.LocalClock = () => new DateTime(2026, 1, 1, 0, 15, 0);

    public void Dispose()
    {
        _world.Dispose();
        DayAndNight.LocalClock = () => DateTime.Now;
    }

    [Fact]
    public void MaterialValuesAndTheShadowStrengthBlendHalfwayAtAQuarterPast()
    {
        new GameObject("DayAndNight").AddComponent<DayAndNight>();
        var quality = new GameObject("Quality") { Tag = "Quality" }.AddComponent<Quality>();
        var mat = new Material(Shader.Find(VitrelShaders.LitName)!);
        var go = new GameObject("shaded");
        // The object stays inactive while it is built, so the lerps are first enabled with their
        // values and the material in place.
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        var lerp = go.AddComponent<EasyShaderLerp>();
        lerp.shaderData.colors = [new ShaderColor { propName = "_Color", dayValue = Color.White, nightValue = Color.Black }];
        // With LerpT at 0.5 each value lands midway: 10 and 30 give 20, and the scales 1 and 3
        // below give 2.
        lerp.shaderData.floats = [new ShaderFloat { propName = "_Shininess", dayValue = 10, nightValue = 30 }];
        lerp.shaderData.offsets = [new ShaderOffset { propName = "_MainTex", dayValue = new(0, 0), nightValue = new(1, 0) }];
        lerp.shaderData.scales = [new ShaderScale { propName = "_MainTex", dayValue = new(1, 1), nightValue = new(3, 3) }];
        var sun = go.AddComponent<Engine.Rendering.Light>();
        var light = go.AddComponent<EasyLightLerp>();
        light.dayStrength = 0.2f;
        light.nightStrength = 0.6f;
        go.SetActive(true);
        _world.Step(2);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), mat.Color);
        Assert.Equal(20f, mat.GetFloat("_Shininess"));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), mat.GetTextureOffset("_MainTex"));
        Assert.Equal(new System.Numerics.Vector2(2, 2), mat.GetTextureScale("_MainTex"));
        // The strength goes to the Quality component, not to the light beside the lerp: (0.2 +
        // 0.6) / 2 = 0.4.
        Assert.Equal(0.4f, quality.Strength, 4);
        Assert.Equal(0.5f, sun.Intensity, 4);

        // The blend wrote into mat itself, not into a copy for the renderer, so the change stays
        // until OnRestore puts the colour back.
        lerp.OnRestore();
        Assert.Equal(Color.White, mat.Color);
    }
}
