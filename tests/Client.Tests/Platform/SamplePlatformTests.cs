/*
 * Boots the sample game through HostRoad and reads the login and platform lines its Lua scripts
 * publish as globals. Each test puts its own PlatformSettings in place before booting, because the
 * login runs during the boot and its text depends on the account found there. Settings, platform
 * and agent are static, so Dispose resets them.
 */
using Client.Tests.Host.Boot;
using Game;
using Tavrin;

namespace Client.Tests.Platform;

/// <summary>The sample game's use of the platform bridges: the desktop channel login it shows, and its PC platform line.</summary>
public sealed class SamplePlatformTests : IDisposable
{
    public void Dispose()
    {
        PlatformSettings.Use(null);
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Android);
        GameAgent.Reset();
    }

    [Fact]
    public void TheSampleLogsInWithTheSettingsAccountAndShowsIt()
    {
        using var road = new HostRoad();
        PlatformSettings.Use(new PlatformSettings { channel = new PlatformSettings.Account { accountId = "acc-9", userName = "Nine" } });
        road.BootIntoFirstLevel();
        road.StepUntil(() => road.LuaGlobal("SampleGame.platform.login") is string s && s.Contains("logged in"));
        Assert.Equal("channel: logged in as Nine (acc-9)", road.LuaGlobal("SampleGame.platform.login"));
        // This test never selects Standalone, so the line stays nil; the test below selects it and
        // gets a text.
        Assert.Null(road.LuaGlobal("SampleGame.platform.pc"));
    }

    [Fact]
    public void WithoutAnAccountTheSampleShowsWhyTheLoginFailed()
    {
        using var road = new HostRoad();
        PlatformSettings.Use(new PlatformSettings());
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Standalone);
        road.BootIntoFirstLevel();
        road.StepUntil(() => road.LuaGlobal("SampleGame.platform.login") is string s && s.Contains("failed"));
        // The failure text must name the settings file, so that a developer knows where an account
        // belongs.
        Assert.Contains(PlatformSettings.FileName, (string)road.LuaGlobal("SampleGame.platform.login")!);
        Assert.Equal("pc platform: None", road.LuaGlobal("SampleGame.platform.pc"));
    }
}
