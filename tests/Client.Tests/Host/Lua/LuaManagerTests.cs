/*
 * Exercises LuaManager on a real Lua state from both sides: C# calling Lua functions through
 * Invoke and Call, and Lua scripts calling the same methods and the exposed singleton types. The
 * constructor builds a LuaHost whose first chunk defines Add, Twice and the table T, which the
 * tests share as their starting point. xUnit makes a new instance for each test, so closing the
 * manager or changing globals in one does not reach the next. Results from Lua are mostly gathered
 * in a global table and compared in C# afterwards.
 */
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

    /// <summary>
    /// Reads a global as a table; it needs an open state and a global that really is a table, or
    /// the cast fails.
    /// </summary>
    private LuaTable Table(string name) => (LuaTable)manager.lua![name]!;

    [Fact]
    public void GuardedCallsRunWhileTheManagerAndItsStateLiveAndSkipAfterClose()
    {
        var add = manager.GetFunction("Add");
        var t = Table("T");
        Assert.True(LuaManager.Enable);
        // The last type argument is the result type, so one Lua number can be read as double here
        // and as int below.
        Assert.Equal(5.0, LuaManager.Invoke<int, int, double>(add, 2, 3));
        Assert.Equal(8, LuaManager.Invoke<int, int>(t, "Twice", 4));
        Assert.Equal(14, LuaManager.Invoke<int, int>("Twice", 7));
        LuaManager.Call(t, "Hit");
        Assert.Equal(1.0, manager.lua!["Hits"]);

        manager.Close();
        Assert.False(LuaManager.Enable);
        // The C# reference add is still non-null, but its state is closed, so the call is skipped
        // and yields the default 0 instead of 5.
        Assert.Equal(0, LuaManager.Invoke<int, int, int>(add, 2, 3));
        Assert.Equal(0, LuaManager.Invoke<int, int>(t, "Twice", 4));
        Assert.Equal(0, LuaManager.Invoke<int, int>("Twice", 7));
        LuaManager.Call(t, "Hit");
        LuaManager.Call("Add");
        Assert.Null(manager.GetFunction("Add"));
        // Closing twice must be harmless, and the state stays null.
        manager.Close();
        Assert.Null(manager.lua);
    }

    [Fact]
    public void ReferencesThatWereDisposedOrBelongToAnotherStateAreSkippedWhileEnabled()
    {
        var disposed = Table("T");
        disposed.Dispose();
        // A second, open state defines the same names, so a 0 below comes from the state being the
        // wrong one and not from a missing function.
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
        // The first look-up finds nothing, and that miss must not be cached: once the script
        // defines the function, the same property has to find it.
        Assert.Null(manager.UiListenerOneParam);
        manager.lua!.DoString("function _UI_EVENT_ROUTER_ONE_PARAM(x) end");
        var found = manager.UiListenerOneParam;
        Assert.NotNull(found);
        Assert.Same(found, manager.UiListenerOneParam);
        manager.Close();
        // The object held by C# survives the close, so a plain null check would not notice that it
        // is dead; IsPresent does.
        Assert.False(LuaRef.IsPresent(found));
    }

    [Fact]
    public void LuaReachesTheGuardedCallsWithTheirArgumentsAndErrorsComeBackToTheHost()
    {
        // Note records the argument count followed by the arguments, so a lost or added argument
        // shows up even when it is nil. The calls cover functions, table members and global names
        // with differing numbers of arguments.
        manager.lua!.DoString("""
            Got = {}
            function Note(...) Got[#Got + 1] = table.concat({ tostring(select('#', ...)), ... }, ' ') end
            T.Note = Note
            LuaManager.Call(Note)
            LuaManager.Call(Note, 1)
            LuaManager.Call(Note, 'a', 'b')
            LuaManager.Call(Note, true and 'x', 2, 3)
            LuaManager.Call(Note, 1, 2, 3, 4)
            LuaManager.Call(T, 'Note', 'm1')
            LuaManager.Call(T, 'Note', 1, 2, 3, 4, 5)
            LuaManager.Call('Note', 'g1', 'g2')
            Results = {
                LuaManager.Invoke(T, 'Twice', 21),
                LuaManager.Invoke(Add, 2, 3),
                LuaManager.Invoke('Twice', 5),
            }
            """);
        // Table entries are sorted by their numeric key so that the comparison follows the order
        // of the calls. For example, Call(Note, 'a', 'b') gives "2 a b".
        Assert.Equal(new object?[] { "0", "1 1", "2 a b", "3 x 2 3", "4 1 2 3 4", "1 m1", "5 1 2 3 4 5", "2 g1 g2" },
            ((LuaTable)manager.lua["Got"]!).Entries().OrderBy(e => (double)e.Key).Select(e => e.Value).ToArray());
        Assert.Equal(new object?[] { 42.0, 5.0, 10.0 }, manager.lua.DoString("return Results[1], Results[2], Results[3]"));

        // Four arguments after a function were accepted above; six match no form of Call, so the
        // error is raised in Lua and surfaces as a LuaException.
        var error = Assert.Throws<LuaException>(() => manager.lua.DoString("LuaManager.Call(Note, 1, 2, 3, 4, 5, 6)"));
        Assert.Contains("invalid arguments", error.Message);
        manager.lua.DoString("function Fails() error('boom') end");
        // The guards skip dead references but do not swallow script errors: boom reaches the
        // caller whether the call starts in C# or in Lua.
        Assert.Contains("boom", Assert.Throws<LuaException>(() => LuaManager.Call(manager.GetFunction("Fails"))).Message);
        Assert.Contains("boom", Assert.Throws<LuaException>(() => manager.lua.DoString("LuaManager.Call(Fails, 1)")).Message);
    }

    [Fact]
    public void TheSingletonBasesAreGlobalsOfTheirOwn()
    {
        manager.lua!.DoString("""
            local L = MonoSingleton_Game_LuaManager
            Found = {
                L.Singleton() == LuaManager.Singleton(),
                L.IsExisted,
                LuaManager.IsExisted,
                MonoSingleton_Game_GameManager.IsExisted,
                MonoSingleton_Game_NetworkManager.Singleton() == nil,
                MonoSingleton_Game_GameObjectPool ~= nil,
                tostring(L.Singleton()) == tostring(LuaManager.Singleton()),
                pcall(function() L.IsExisted = false end) == false,
            }
            """);
        // The single false is the fourth entry: no GameManager has woken in this world. The last
        // entry is true because assigning to IsExisted raises an error, which pcall turns into
        // false.
        Assert.Equal(new object?[] { true, true, true, false, true, true, true, true },
            ((LuaTable)manager.lua["Found"]!).Entries().OrderBy(e => (double)e.Key).Select(e => e.Value).ToArray());
        Assert.Null(manager.lua["MonoSingleton_Game_ResidentObjectManager"]);

        // Any instance left by earlier code is dropped first, so that Before is reliably false.
        WebGLPkgInfo.Release();
        manager.lua.DoString("""
            local S = SingletonT_Game_WebGLPkgInfo
            Before = S.IsExisted
            Made = S.Singleton()
            After = S.IsExisted
            Same = S.Singleton() == Made and WebGLPkgInfo.Singleton() == Made
            S.Release()
            Released = not S.IsExisted
            Plain = tostring(S.New()) ~= nil
            """);
        Assert.Equal(new object?[] { false, true, true, true, true },
            manager.lua.DoString("return Before, After, Same, Released, Plain"));
        // The script called New after Release, so this shows that New makes an object without
        // registering it as the singleton.
        Assert.False(WebGLPkgInfo.IsExisted);
    }

    [Fact]
    public void EveryComponentGetsOrAddsAndTestsComponentsByType()
    {
        // Components are looked up from the transform, the renderer and the object itself, and by
        // type as well as by name. The first two checks run before the renderer is added, hence
        // the two leading false values below.
        manager.lua!.DoString("""
            local go = GameObject.New('holder')
            local t = go.Transform
            Checks = {
                t:HasComponent(MeshRenderer),
                t:HasComponent('MeshRenderer'),
            }
            local r = t:GetOrAddComponent(MeshRenderer)
            Checks[#Checks + 1] = r ~= nil and r.GameObject == go
            Checks[#Checks + 1] = t:HasComponent('MeshRenderer')
            Checks[#Checks + 1] = r:GetOrAddComponent('MeshRenderer') == r
            Checks[#Checks + 1] = go:GetComponent('MeshRenderer') == r
            """);
        Assert.Equal(new object?[] { false, false, true, true, true, true },
            ((LuaTable)manager.lua["Checks"]!).Entries().OrderBy(e => (double)e.Key).Select(e => e.Value).ToArray());
    }

    [Fact]
    public void TheBundleListIsAbsentBeforeTheMapWasRead()
    {
        // The host never calls SetupBundleMap, so the list is null here, unlike the empty list
        // that follows a failed read.
        Assert.Null(manager.LuaBundleList);
        Assert.Same(LuaFileSource.Current, manager.Loader);
    }
}
