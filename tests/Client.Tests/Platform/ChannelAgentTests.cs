using Client.Tests.Host.Lua;
using Engine.Platform.JavaBridge;
using Tavrin;

namespace Client.Tests.Platform;

/// <summary>The channel bridge through the desktop channel, driven from Lua: answers reach Lua only in the dispatcher's frame step.</summary>
public sealed class ChannelAgentTests : IDisposable
{
    private readonly LuaHost host;

    public ChannelAgentTests()
    {
        // The Seen table is where Lua callbacks leave their results for later chunks to read.
        host = new LuaHost("Seen = {}");
        ChannelAgent.Reset();
        AndroidChannelAgent.Reset();
        DesktopJavaClasses.Install();
        DesktopChannel.PayAnswer = null;
        // The desktop channel answers a login from this account, so the values return in the login
        // test. The token is distinctive enough to be searched for in the logs.
        PlatformSettings.Use(new PlatformSettings { channel = new PlatformSettings.Account { accountId = "dev7", token = "t0k", userName = "Dev" } });
        ToMainThread.Init();
    }

    public void Dispose()
    {
        PlatformSettings.Use(null);
        ChannelAgent.Reset();
        AndroidChannelAgent.Reset();
        // Installs the standard classes again because one test registers its own Accessor class in
        // the shared registry.
        DesktopJavaClasses.Install();
        host.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first return value. Null can mean that the chunk returned nothing or that
    /// it returned nil.
    /// </summary>
    private object? Lua(string chunk) => host.Manager.lua!.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>Waits until the Java thread has run what was posted before.</summary>
    private static void DrainJavaThread()
    {
        using var done = new ManualResetEventSlim();
        JavaVM.JavaThread.Post(done.Set);
        Assert.True(done.Wait(5000));
    }

    /// <summary>
    /// Drains before each step so that an answer already on its way is queued for that very frame.
    /// The time limit turns a lost answer into a failed assertion instead of a hang.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            DrainJavaThread();
            host.World.Step();
        }
        Assert.True(condition());
    }

    [Fact]
    public void LoginRoundTripPushesTheRoleFirstAndAnswersInALaterFrame()
    {
        Lua("""
            ChannelAgent.SetUserInfoRefreshAction(function(info) info.RoleName = 'Hero' info.RoleLevel = 12 end)
            ChannelAgent.SetLoginCallBack(function(data) Seen.login = data.AccountId .. '/' .. data.UserName .. '/' .. data.Error Seen.token = #data.Token end)
            ChannelAgent.Login()
            """);
        DrainJavaThread();
        // The answer has been produced by now, but no frame has run, so Lua must not have seen it.
        Assert.Null(Lua("return Seen.login"));
        StepUntil(() => Lua("return Seen.login") is not null);
        // The trailing slash is the empty error text: account, user name and error are joined with
        // slashes.
        Assert.Equal("dev7/Dev/", Lua("return Seen.login"));
        // Lua numbers come back as doubles, hence 3.0 for the three-character token, while the
        // role level reaches the channel as the integer 12.
        Assert.Equal(3.0, Lua("return Seen.token"));
        // The order is the point: the listener must be in place before an answer can come, and the
        // role data must arrive before the login that relies on it.
        Assert.Equal(["SetEventListener", "OnUserInfoGet", "Login"], DesktopChannel.Calls.ToArray());
        Assert.Equal("Hero", DesktopChannel.LastUserInfo["RoleName"]);
        Assert.Equal(12, DesktopChannel.LastUserInfo["RoleLevel"]);
        Assert.DoesNotContain(host.World.Driver.Logs, l => l.Message.Contains("t0k"));
    }

    [Fact]
    public void WithoutARefreshActionTheCallFailsAndNothingIsSent()
    {
        // pcall returns its success flag first, so false means that the call raised an error. The
        // next chunk returns the second value, the message, instead.
        Assert.Equal(false, Lua("return pcall(ChannelAgent.Login)"));
        Assert.Contains("refresh action", (string)Lua("local ok, e = pcall(ChannelAgent.Mai, MaiRequest.New()) return e")!);
        Assert.DoesNotContain("Login", DesktopChannel.Calls);
        Assert.DoesNotContain("Mai", DesktopChannel.Calls);
        Assert.DoesNotContain("OnUserInfoGet", DesktopChannel.Calls);
    }

    [Fact]
    public void PayAnswersCarryTheScriptedResultAndTheRequestReachesTheChannelInOrder()
    {
        // Decides each answer by product, so one run covers a success with an empty error and a
        // refusal.
        DesktopChannel.PayAnswer = r => (string?)r["ProductId"] == "gem2" ? "declined" : "";
        Lua("""
            Seen.pay = {}
            ChannelAgent.SetUserInfoRefreshAction(function(info) end)
            ChannelAgent.SetMaiCallBack(function(data) Seen.pay[#Seen.pay + 1] = tostring(data) end)
            for _, id in ipairs({ 'gem1', 'gem2' }) do
                local r = MaiRequest.New()
                r.OrderId, r.ProductId, r.Count, r.MoneyAmount, r.Type = 'order-' .. id, id, 2, 600, 1
                ChannelAgent.Mai(r)
            end
            """);
        // Both answers are awaited before reading, and the pattern compares with a double because
        // Lua returns its length that way.
        StepUntil(() => Lua("return #Seen.pay") is 2.0);
        string first = (string)Lua("return Seen.pay[1]")!, second = (string)Lua("return Seen.pay[2]")!;
        Assert.Contains("\"error\": \"\"", first);
        // The order id comes back as userData, which lets a caller match an answer to its request.
        Assert.Contains("\"userData\": \"order-gem1\"", first);
        Assert.Contains("\"error\": \"declined\"", second);
        Assert.Equal(600, DesktopChannel.LastPayRequest["MoneyAmount"]);
        Assert.Equal("order-gem2", DesktopChannel.LastPayRequest["OrderId"]);
    }

    [Fact]
    public void BehavioursAreSentByNameAndPlatInfoIsRead()
    {
        Lua("""
            ChannelAgent.SetUserInfoRefreshAction(function(info) end)
            ChannelAgent.BehaviourTrigger(8)
            ChannelAgent.BehaviourTrigger(BehaviourType.LevelUp)
            ChannelAgent.BehaviourTriggerParam(BehaviourType.CreateRole, { 'a', 'b' })
            Seen.zone = ChannelAgent.GetPlatInfo().ZoneId
            Seen.agent = ChannelAgent.GetAgentId()
            """);
        // No frame is stepped first: behaviours are sent during the Lua call itself, not through
        // the dispatcher. A plain number is accepted as well as the enum, and 8 is logged as
        // Count.
        var logs = host.World.Driver.Logs.Select(l => l.Message).ToList();
        Assert.Contains("Accessor: behaviour Count", logs);
        Assert.Contains("Accessor: behaviour LevelUp", logs);
        Assert.Contains("Accessor: behaviour CreateRole with 2 values", logs);
        // The Lua table must arrive as a string array, which the log shows by its type name.
        Assert.Contains(logs, l => l.StartsWith("BehaviourTriggerParam arg = System.String[]"));
        Assert.Equal("desktop", Lua("return Seen.zone"));
        Assert.Equal("desktop", Lua("return Seen.agent"));
        // The platform information is read-only to Lua, so the assignment raises an error.
        Assert.Equal(false, Lua("return pcall(function() ChannelAgent.GetPlatInfo().ZoneId = 'x' end)"));
    }

    [Fact]
    public void MessagesPauseAtOnceAndCallbacksFollowArrivalOrder()
    {
        ChannelAgent.Init();
        DesktopChannel.Answer("onMessage", "onPause");
        DrainJavaThread();
        // The pause flag changes on the Java thread as soon as the message arrives, before any
        // frame runs. The same holds for the resume below.
        Assert.True(ChannelAgent.IsPaused());
        Assert.Equal("onPause", ChannelAgent.PlatCacheMessage());
        host.World.Step();
        DesktopChannel.Answer("onMessage", "onResume");
        DrainJavaThread();
        Assert.False(ChannelAgent.IsPaused());

        Lua("""
            Seen.order = ''
            ChannelAgent.SetLoginCallBack(function(d) Seen.order = Seen.order .. d.AccountId .. ',' end)
            ChannelAgent.SetLogoutCallBack(function(r) Seen.order = Seen.order .. 'logout:' .. tostring(r) end)
            """);
        DesktopChannel.Answer("onLogin", Login("first", ("LoginSpId", "sp"), ("Extra", "x"), ("count", "c")));
        DesktopChannel.Answer("onLogin", Login("second"));
        // The brackets pass one argument that is null. A bare null would be taken as the whole
        // argument array.
        DesktopChannel.Answer("onLogout", [null]);
        // Logout is the last answer sent, so once it shows up both logins must already be in the
        // text.
        StepUntil(() => ((string)Lua("return Seen.order")!).Contains("logout"));
        Assert.Equal("first,second,logout:nil", Lua("return Seen.order"));
    }

    [Fact]
    public void OnlyTheSixKeyNamesAreAskedOfTheLoginMap()
    {
        var asked = new List<string>();
        LoginData? seen = null;
        ChannelAgent.SetLoginCallBack(d => seen = d);
        ChannelAgent.Init();
        DesktopChannel.Answer("onLogin", Login("k", asked, ("LoginSpId", "sp"), ("Extra", "x"), ("count", "c")));
        StepUntil(() => seen is not null);
        // The names are checked in this fixed order and by containsKey, so map entries such as
        // Extra and count are never seen. Reading the list is fine here because the login record
        // was complete before the callback ran.
        Assert.Equal(["Token2", "AccountType", "FcmFlag", "NotNeedPhp", "CurrencyType", "LoginSpId"], asked);
        Assert.Equal([LoginKey.LoginSpId], seen!.CustomArray.Keys);
    }

    [Fact]
    public void ACallbackClearedBeforeItsTaskRunsDoesNothingAndAFailingCallbackSparesTheOthers()
    {
        int inits = 0;
        ChannelAgent.SetInitCallBack(_ => inits++);
        ChannelAgent.Init();
        DrainJavaThread();
        // The answer is already queued when the callback is removed. The count stays zero because
        // the callback is looked up when the task runs, not when the answer arrives.
        ChannelAgent.SetInitCallBack(null);
        host.World.Step(3);
        Assert.Equal(0, inits);

        ChannelAgent.SetDoExitAction(() => throw new InvalidOperationException("exit handler failed"));
        ChannelAgent.SetOnMessageCallBack(_ => inits++);
        // The failing exit handler is queued ahead of the message, so reaching a count of one
        // proves that its exception was logged and did not stop the next task.
        DesktopChannel.Answer("onRequestExit");
        DesktopChannel.Answer("onMessage", "hello");
        StepUntil(() => inits == 1);
        Assert.Contains(host.World.Driver.Logs, l => l.Message.Contains("exit handler failed"));
    }

    /// <summary>
    /// Replaces the Accessor class with one whose listener call fails at first. The first Init
    /// throws and keeps nothing, the second looks the accessor up again and keeps it, and the third
    /// reuses it, which makes two lookups for three calls.
    /// </summary>
    [Fact]
    public void AnAccessorWhoseListenerFailsIsNotKeptAndIsLookedUpAgain()
    {
        int singletons = 0;
        bool failListener = true;
        var cls = new JavaClass("com.tavrin.channelagent.Accessor");
        var accessor = new JavaObject(cls)
            .Define("SetEventListener", _ => failListener ? throw new InvalidOperationException("not yet") : null)
            .Define("Init", _ => null);
        JavaVM.Register(cls.DefineStatic("Singleton", _ =>
        {
            singletons++;
            return accessor;
        }));
        Assert.Throws<JavaException>(ChannelAgent.Init);
        failListener = false;
        ChannelAgent.Init();
        ChannelAgent.Init();
        Assert.Equal(2, singletons);
    }

    private static JavaObject Login(string account, params (string Key, string Value)[] custom) => Login(account, null, custom);

    /// <summary>
    /// Builds a Java login result whose custom map records each key it is asked for when a list is
    /// given. Its get throws for an absent key, so the reader has to call containsKey first.
    /// </summary>
    private static JavaObject Login(string account, List<string>? asked, params (string Key, string Value)[] custom)
    {
        var map = custom.ToDictionary(c => c.Key, c => c.Value);
        var mapObject = new JavaObject(new JavaClass("java.util.HashMap"))
            .Define("containsKey", a =>
            {
                // The list is filled on the Java thread and read by the test, hence the lock
                // around the write.
                lock (map) asked?.Add((string)a[0]!);
                return map.ContainsKey((string)a[0]!);
            })
            .Define("get", a => map[(string)a[0]!]);
        return new JavaObject(new JavaClass("LoginResult"))
            .Define("GetAccountId", _ => account)
            .Define("GetToken", _ => "tok")
            .Define("GetUserName", _ => "u")
            .Define("GetError", _ => null)
            .Define("GetDynamicParams", _ => null)
            .Define("GetTimeStamp", _ => "1")
            .Define("GetCustomArray", _ => mapObject);
    }
}
