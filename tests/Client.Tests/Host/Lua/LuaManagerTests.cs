using Engine.Core;
using Engine.Scripting;
using Game;

namespace Client.Tests.Host.Lua;

/// <summary>The guarded calls and the cached look-ups of the Lua manager on a real Lua state.</summary>
public sealed class LuaManagerTests : IDisposable
{
    private readonly LuaHost host;
    private readonly LuaManager manager;
    private readonly EngineWorld world;

    public LuaManagerTests()
    {
        host = new LuaHost("function Add(a, b) return a + b end\nfunction Twice(x) return x * 2 end\nT = { Twice = function(x) return x * 2 end, Hit = function() Hits = (Hits or 0) + 1 end }");
        manager = host.Manager;
        world = host.World;
    }

    public void Dispose() => host.Dispose();

    private LuaTable Table(string name) => (LuaTable)manager.lua![name]!;

    [Fact]
    public void GuardedCallsRunWhileTheManagerAndItsStateLiveAndSkipAfterClose()
    {
        var add = manager.GetFunction("Add");
        var t = Table("T");
        Assert.True(LuaManager.Enable);
        Assert.Equal(5.0, LuaManager.Invoke<int, int, double>(add, 2, 3));
        Assert.Equal(8, LuaManager.Invoke<int, int>(t, "Twice", 4));
        Assert.Equal(14, LuaManager.Invoke<int, int>("Twice", 7));
        LuaManager.Call(t, "Hit");
        Assert.Equal(1.0, manager.lua!["Hits"]);

        manager.Close();
        Assert.False(LuaManager.Enable);
        Assert.Equal(0, LuaManager.Invoke<int, int, int>(add, 2, 3));
        Assert.Equal(0, LuaManager.Invoke<int, int>(t, "Twice", 4));
        Assert.Equal(0, LuaManager.Invoke<int, int>("Twice", 7));
        LuaManager.Call(t, "Hit");
        LuaManager.Call("Add");
        Assert.Null(manager.GetFunction("Add"));
        manager.Close();
        Assert.Null(manager.lua);
    }

    [Fact]
    public void ReferencesThatWereDisposedOrBelongToAnotherStateAreSkippedWhileEnabled()
    {
        var disposed = Table("T");
        disposed.Dispose();
        using var other = new LuaState();
        other.DoString("T = { Twice = function(x) return x * 2 end }\nfunction Add(a, b) return a + b end");
        var foreignTable = (LuaTable)other["T"]!;
        var foreignFunction = other.GetFunction("Add");

        Assert.True(LuaManager.Enable);
        Assert.Equal(0, LuaManager.Invoke<int, int>(disposed, "Twice", 4));
        Assert.Equal(0, LuaManager.Invoke<int, int>(foreignTable, "Twice", 4));
        Assert.Equal(0, LuaManager.Invoke<int, int, int>(foreignFunction, 1, 2));
        Assert.False(LuaManager.callAble(other));
        Assert.True(LuaManager.callAble(manager.lua));
    }

    [Fact]
    public void CachedRoutersAreFoundOnceTheScriptsDefineThem()
    {
        Assert.Null(manager.UiListenerOneParam);
        manager.lua!.DoString("function _UI_EVENT_ROUTER_ONE_PARAM(x) end");
        var found = manager.UiListenerOneParam;
        Assert.NotNull(found);
        Assert.Same(found, manager.UiListenerOneParam);
        manager.Close();
        Assert.False(LuaRef.IsPresent(found));
    }

    [Fact]
    public void LuaReachesOnlyTheArgumentlessCallsAndErrorsComeBackToTheHost()
    {
        manager.lua!.DoString("function Bump() Bumps = (Bumps or 0) + 1 end\nLuaManager.Call(Bump)\nLuaManager.Call('Bump')\nLuaManager.Call(T, 'Hit')");
        Assert.Equal(2.0, manager.lua["Bumps"]);
        Assert.Equal(1.0, manager.lua["Hits"]);
        var error = Assert.Throws<LuaException>(() => manager.lua.DoString("LuaManager.Call(Bump, 1, 2, 3, 4, 5, 6)"));
        Assert.Contains("invalid arguments", error.Message);

        manager.lua.DoString("function Fails() error('boom') end");
        Assert.Contains("boom", Assert.Throws<LuaException>(() => LuaManager.Call(manager.GetFunction("Fails"))).Message);
    }

    [Fact]
    public void TheBundleListIsAbsentBeforeTheMapWasRead()
    {
        Assert.Null(manager.LuaBundleList);
        Assert.Same(LuaFileSource.Current, manager.Loader);
    }
}
