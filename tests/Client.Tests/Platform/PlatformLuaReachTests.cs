/*
 * Asks a live Lua state which members of the platform bridges scripts can reach, and checks that
 * the others read as nil. The tests run short chunks through Lua, which hands back the first
 * result, so a missing member shows up as null on the C# side. xunit builds a new instance per
 * test case, so each case gets its own LuaHost and no globals carry over. The static fields of the
 * bridge classes are shared, though, so a test that sets one must clear it.
 */
using Client.Tests.Host.Lua;

namespace Client.Tests.Platform;

/// <summary>What the scripts can reach of the platform bridges, and what stays host-side.</summary>
public sealed class PlatformLuaReachTests : IDisposable
{
    private readonly LuaHost host = new("");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives only the first value the chunk returns. No result and a Lua nil both come back as
    /// null, so null alone does not tell them apart.
    /// </summary>
    private object? Lua(string chunk) => host.Manager.lua!.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    [Theory]
    [InlineData("ChannelAgent", "Init Login Logout GetAgentId Mai BehaviourTrigger BehaviourTriggerParam FacebookActive GetPlatInfo ConnectPlatGM IsPaused PlatCacheMessage SetLoginCallBack SetLogoutCallBack SetUserInfoRefreshAction SetDoExitAction SetMaiCallBack SetInitCallBack SetOnMessageCallBack")]
    [InlineData("DeviceTool", "GetUniqueID GetUUID GetBatteryLevel")]
    [InlineData("DialogManager", "showMessage showConfirm")]
    [InlineData("PlatformNative", "getProductName")]
    [InlineData("QRCode", "SetQRTexture")]
    [InlineData("GameAgent", "getInstance GetGameAgentType CheckGameAgentType InitAgent GetFlashRegistry IsAndOrIOS GetUserId GetToken GetExtraInfo GetLoginTime UserAuthentic Mai SetFileLogEnable FileLog GetParentHandle SetParentHandle")]
    [InlineData("QQPay", "New pay OpenUrlPay")]
    [InlineData("LoginData", "New")]
    [InlineData("MaiRequest", "New")]
    public void TheBoundStaticsAreFunctions(string cls, string members)
    {
        // Names are split on single spaces; a doubled space would give an empty name and a chunk
        // that does not parse. The class and member name is the failure message, so a broken
        // binding is named directly.
        foreach (var m in members.Split(' '))
            Assert.True(Lua($"return type({cls}.{m}) == 'function'") is true, cls + "." + m);
    }

    [Theory]
    [InlineData("return ChannelAgent.UserData")]
    [InlineData("return ChannelAgent.CacheMessage")]
    [InlineData("return DeviceTool.StopGame")]
    [InlineData("return UserInfo.New")]
    [InlineData("return PlatInfo.New")]
    [InlineData("return GameAgentPlatType._8090")]
    [InlineData("return GameAgentPlatType.feihuo")]
    [InlineData("return MaiRequest.CreateFromJson")]
    [InlineData("return LoginData.CreateByJson")]
    [InlineData("return AudioRecorder")]
    [InlineData("return NotificationInterface")]
    [InlineData("return ImagePicker")]
    public void HostSideMembersAreNotReachable(string chunk)
    {
        // In Lua, reading a field of a nil global is an error, so chunks such as UserInfo.New also
        // need the class table itself to exist.
        Assert.Null(Lua(chunk));
    }

    [Fact]
    public void TheCallbackTypesCanBeMadeFromLua()
    {
        Lua("""
            Seen = 0
            local cb = ChannelAgent.OnMessageCallBack(function(m) Seen = Seen + #m end)
            ChannelAgent.SetOnMessageCallBack(cb)
            """);
        foreach (var name in new[] { "LoginCallBack", "LogoutCallBack", "UserInfoRefreshAction", "DoExitAction", "MaiCallBack", "InitCallBack", "OnMessageCallBack" })
            Assert.True(Lua($"return type(ChannelAgent.{name}(function() end)) == 'function'") is true, name);
        // Calls the delegate from the host side, as a real message would. Seen starts at 0 and
        // grows by the string length, so one call with "four" gives 4.
        Tavrin.ChannelAgent.MessageHandler!("four");
        Assert.Equal(4.0, Lua("return Seen"));
        // The handler is static and would otherwise keep a function of this test's Lua state after
        // the host is disposed.
        Tavrin.ChannelAgent.SetOnMessageCallBack(null);
    }

    [Fact]
    public void RecordsReadAndWriteAsThePartsOfTheirClassesAllow()
    {
        Assert.Equal("Thunder", Lua("for k, v in pairs(GameAgentPlatType) do if v == 6 then return k end end"));
        // pcall turns the refused write into false plus a message, and Lua keeps only the false.
        Assert.Equal(false, Lua("return pcall(function() LoginData.New().AccountId = 'x' end)"));
        Assert.Equal("{", Lua("local d = LoginData.New() d.customKeyArray = { 'Token2' } return d:ToString():sub(1, 1)"));
        Assert.Equal(7.0, Lua("local r = MaiRequest.New() r.Count = 7 return r.Count"));
        Assert.Equal(true, Lua("return ChannelAgent.GetPlatInfo ~= nil and BehaviourType.Count == 8"));
    }
}
