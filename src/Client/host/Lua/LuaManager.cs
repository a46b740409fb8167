using System.Collections;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Owner of the one Lua state: made with the Lua file reader as its script source when the first
/// level wakes, with every bound class of the engine and the game registered; started by
/// <see cref="InitStart"/> (bundle map, the layer's start-up script, the per-frame ticker, the
/// entry script). Every other part of the host enters Lua through the guarded <c>Call</c> and
/// <c>Invoke</c>, which do nothing (and give the default value) while the manager or its state is
/// gone, or when the function or table belongs to another state. Lua errors are not caught: they
/// reach the caller as <see cref="LuaException"/>. Main thread only.
/// </summary>
[LuaClass]
public sealed class LuaManager : MonoSingleton<LuaManager>
{
    [LuaHide]
    public LuaState? lua;

    private LuaBundleLoader? loader;
    private LuaTicker? loop;

    /// <summary>The entry script's name, authored on the level.</summary>
    public string entryLuaFile = "main";

    private LuaFunction? uiListenerNoParam, uiListenerOneParam, uiListenerTwoParam, uiListenerThreeParam, createLuaMono;

    /// <summary>The manager exists and its state is open.</summary>
    public static bool Enable => IsExisted && Singleton()!.lua is { IsClosed: false };

    /// <summary>Always false; setting it has no effect.</summary>
    public static bool BlockUpdate
    {
        get => false;
        set { }
    }

    public LuaState? LuaState => lua;

    /// <summary>The distinct bundles of the Lua bundle map in first-seen order; null before the map was read.</summary>
    public string[]? LuaBundleList => loader?.BundleMap.BundleList?.ToArray();

    [LuaHide]
    public LuaBundleLoader? Loader => loader;

    [LuaHide]
    public LuaFunction? UiListenerNoParam => Cached(ref uiListenerNoParam, "_UI_EVENT_ROUTER");

    [LuaHide]
    public LuaFunction? UiListenerOneParam => Cached(ref uiListenerOneParam, "_UI_EVENT_ROUTER_ONE_PARAM");

    [LuaHide]
    public LuaFunction? UiListenerTwoParam => Cached(ref uiListenerTwoParam, "_UI_EVENT_ROUTER_TWO_PARAM");

    [LuaHide]
    public LuaFunction? UiListenerThreeParam => Cached(ref uiListenerThreeParam, "_UI_EVENT_ROUTER_THREE_PARAM");

    [LuaHide]
    public LuaFunction? CreateLuaMono => Cached(ref createLuaMono, "CreateLuaMonoByTypeName");

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Singleton(), this))
            return;
        loader = new LuaBundleLoader();
        lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(ClientAssembly.Assembly);
        LuaRoutineHost.Register(lua, this);
    }

    /// <summary>Reads the bundle map, starts the state, attaches the ticker and runs the entry script.</summary>
    public void InitStart()
    {
        if (lua is null || lua.IsClosed || loader is null)
            throw new InvalidOperationException("LuaManager: the Lua state is not open");
        loader.SetupLoadTable();
        lua.Start();
        loop = GameObject.AddComponent<LuaTicker>();
        loop.Attach(lua);
        DoFile(entryLuaFile);
    }

    /// <summary>Runs one script read through the file reader; a missing script raises the layer's error.</summary>
    public void DoFile(string filename)
    {
        if (lua is null)
            throw new InvalidOperationException("LuaManager: the Lua state is not open");
        lua.DoFile(filename);
    }

    /// <summary>The global function, or null; a missing one is logged.</summary>
    public LuaFunction? GetFunction(string funcName)
    {
        if (lua is null || lua.IsClosed)
            return null;
        var func = lua[funcName] as LuaFunction;
        if (func is null)
            Log.Error("LuaManager::GetFunction error!func == NULL!!param funcName=" + funcName);
        return func;
    }

    public void LuaGC() => lua?.FullGC();

    /// <summary>Reads the Lua bundle map again (after an update of the Lua bundles).</summary>
    public void SetupBundleMap() => loader?.SetupLoadTable();

    /// <summary>Micro-player mode: downloads the debug scripts before the state starts.</summary>
    public IEnumerator LoadDebugLuaScript()
    {
        if (loader is not null)
            yield return loader.LoadDebugLuaScript();
    }

    /// <summary>Whether guarded calls into <paramref name="targetState"/> go ahead.</summary>
    public static bool callAble(LuaState? targetState) => Enable && targetState is not null && ReferenceEquals(targetState, Singleton()!.lua);

    /// <summary>Disposes the cached functions, the ticker and the state and drops the file reader. A second call does nothing.</summary>
    [LuaHide]
    public void Close()
    {
        Drop(ref uiListenerNoParam);
        Drop(ref uiListenerOneParam);
        Drop(ref uiListenerTwoParam);
        Drop(ref uiListenerThreeParam);
        Drop(ref createLuaMono);
        if (loop is not null)
        {
            if (IsAlive(loop))
                Destroy(loop);
            loop = null;
        }
        if (lua is not null)
        {
            lua.Close();
            lua = null;
        }
        if (loader is not null && ReferenceEquals(LuaFileSource.Current, loader))
            LuaFileSource.Current = new LuaFileSource();
        loader = null;
    }

    protected override void OnDestroy()
    {
        Close();
        base.OnDestroy();
    }

    private LuaFunction? Cached(ref LuaFunction? slot, string name)
    {
        if (!LuaRef.IsPresent(slot) && lua is { IsClosed: false })
            slot = lua.GetFunction(name);
        return LuaRef.IsPresent(slot) ? slot : null;
    }

    private static void Drop(ref LuaFunction? slot)
    {
        slot?.Dispose();
        slot = null;
    }

    private static bool CanCall(LuaRef? target) => LuaRef.IsPresent(target) && callAble(target.State);

    private static LuaFunction? Global(string name) => Enable ? Singleton()!.lua!.GetFunction(name) : null;

    private static R? First<R>(object?[] results, string member) => LuaConvert.FirstResult<R>(results, $"the Lua member '{member}'");

    // ---- guarded calls: by function ----

    public static void Call(LuaFunction? func)
    {
        if (CanCall(func)) func!.Call();
    }

    public static void Call<T1>(LuaFunction? func, T1 a1)
    {
        if (CanCall(func)) func!.Call(a1);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void Call<T1, T2>(LuaFunction? func, T1 a1, T2 a2)
    {
        if (CanCall(func)) func!.Call(a1, a2);
    }

    public static void Call<T1, T2, T3>(LuaFunction? func, T1 a1, T2 a2, T3 a3)
    {
        if (CanCall(func)) func!.Call(a1, a2, a3);
    }

    public static void Call<T1, T2, T3, T4>(LuaFunction? func, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (CanCall(func)) func!.Call(a1, a2, a3, a4);
    }

    // ---- guarded calls: by table and member (arguments as given, no self) ----

    public static void Call(LuaTable? table, string member)
    {
        if (CanCall(table)) table!.Call(member);
    }

    public static void Call<T1>(LuaTable? table, string member, T1 a1)
    {
        if (CanCall(table)) table!.Call(member, a1);
    }

    public static void Call<T1, T2>(LuaTable? table, string member, T1 a1, T2 a2)
    {
        if (CanCall(table)) table!.Call(member, a1, a2);
    }

    public static void Call<T1, T2, T3>(LuaTable? table, string member, T1 a1, T2 a2, T3 a3)
    {
        if (CanCall(table)) table!.Call(member, a1, a2, a3);
    }

    public static void Call<T1, T2, T3, T4>(LuaTable? table, string member, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (CanCall(table)) table!.Call(member, a1, a2, a3, a4);
    }

    public static void Call<T1, T2, T3, T4, T5>(LuaTable? table, string member, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (CanCall(table)) table!.Call(member, a1, a2, a3, a4, a5);
    }

    // ---- guarded calls: by global name (a missing name is logged) ----

    public static void Call(string funcName)
    {
        using var func = Global(funcName);
        func?.Call();
    }

    public static void Call<T1>(string funcName, T1 a1)
    {
        using var func = Global(funcName);
        func?.Call(a1);
    }

    public static void Call<T1, T2>(string funcName, T1 a1, T2 a2)
    {
        using var func = Global(funcName);
        func?.Call(a1, a2);
    }

    // ---- guarded invokes ----

    public static R? Invoke<R>(LuaTable? table, string member) =>
        CanCall(table) ? First<R>(table!.Call(member), member) : default;

    public static R? Invoke<T1, R>(LuaTable? table, string member, T1 a1) =>
        CanCall(table) ? First<R>(table!.Call(member, a1), member) : default;

    public static R? Invoke<T1, T2, R>(LuaTable? table, string member, T1 a1, T2 a2) =>
        CanCall(table) ? First<R>(table!.Call(member, a1, a2), member) : default;

    public static R? Invoke<T1, T2, T3, R>(LuaTable? table, string member, T1 a1, T2 a2, T3 a3) =>
        CanCall(table) ? First<R>(table!.Call(member, a1, a2, a3), member) : default;

    public static R? Invoke<T1, T2, R>(LuaFunction? func, T1 a1, T2 a2) =>
        CanCall(func) ? func!.Invoke<T1, T2, R>(a1, a2) : default;

    public static R? Invoke<T1, R>(string funcName, T1 a1)
    {
        using var func = Global(funcName);
        return func is null ? default : func.Invoke<T1, R>(a1);
    }
}
