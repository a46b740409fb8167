using Engine.Core;
using Engine.Maths;
using Game;
using Vitrel;

namespace Client.Tests.Lighting;

public class DayAndNightTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private DateTime _now = new(2026, 1, 1, 0, 30, 0);

    public DayAndNightTests() => DayAndNight.LocalClock = () => _now;

    public void Dispose()
    {
        _world.Dispose();
        DayAndNight.LocalClock = () => DateTime.Now;
    }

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
        Assert.False(day.ActiveSelf);

        var dn = new GameObject("DayAndNight").AddComponent<DayAndNight>();
        dn.speed = 0f;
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

        _now = new DateTime(2026, 1, 1, 0, 45, 0);
        _world.Step(2);
        Assert.False(day.ActiveSelf);
        Assert.False(night.ActiveSelf);
        Assert.Equal(0.75f, extra.Intensity, 4);
    }
}
