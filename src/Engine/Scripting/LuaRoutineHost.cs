/*
 * Lets a Lua coroutine sleep on an engine routine and be resumed when that routine's wait ends.
 * Register publishes Wait and Stop to Lua as the module engine.routinehost. Wait records the
 * coroutine in a shared table and starts ResumeAfter on the host behaviour, which yields the
 * instruction once and then passes the coroutine to the Lua function step. An entry in that table
 * means the wait is still wanted, so Stop cancels by removing it.
 */
using System.Collections;
using Engine.Core;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// Lua routine support of one state: the waits of coroutine.step / wait / waitfor /
/// waitforendofframe run as engine routines of the host behaviour, which then resume the Lua
/// coroutine. A Lua error in a resumed coroutine ends that routine and is logged by the engine.
/// </summary>
public sealed class LuaRoutineHost
{
    private readonly LuaState state;
    /// <summary>
    /// Keyed by the coroutine's address; ThreadRef keeps the coroutine from being collected, so the
    /// address stays its own while it waits.
    /// </summary>
    private readonly Dictionary<IntPtr, (int ThreadRef, Routine? Routine)> waiting = new();
    private LuaFunction? step;

    private LuaRoutineHost(LuaState state, Behaviour host)
    {
        this.state = state;
        Host = host;
    }

    /// <summary>The behaviour whose routines run the waits.</summary>
    public Behaviour Host { get; }

    /// <summary>Number of coroutines waiting on the host.</summary>
    public int WaitingCount => waiting.Count(w => w.Value.Routine is { IsDone: false });

    /// <summary>Makes <paramref name="host"/> the host of the state's Lua routines (replacing an earlier one).</summary>
    public static LuaRoutineHost Register(LuaState state, Behaviour host)
    {
        var routines = new LuaRoutineHost(state, host);
        var L = state.L;
        int top = lua_gettop(L);
        state.PushGlobal("package.loaded");
        LuaConvert.PushString(L, "engine.routinehost");
        lua_createtable(L, 0, 2);
        LuaConvert.PushString(L, "Wait");
        state.PushFunction(routines.Wait);
        lua_rawset(L, -3);
        LuaConvert.PushString(L, "Stop");
        state.PushFunction(routines.Stop);
        lua_rawset(L, -3);
        // Stores the table in package.loaded, where require finds it without a file.
        lua_rawset(L, -3);
        lua_settop(L, top);
        state.Closing += _ => routines.waiting.Clear();
        return routines;
    }

    private int Wait(IntPtr L)
    {
        if (lua_type(L, 1) != TypeThread) throw new LuaArgumentException(1, "thread", LuaConvert.TypeName(lua_type(L, 1)));
        // The number picks the wait: (co, 1, 0.5) yields WaitForSeconds(0.5), while a number other
        // than 0, 1 or 2 needs a host wait object as argument 3.
        object? instruction = (int)LuaConvert.CheckNumber(L, 2) switch
        {
            0 => null,
            1 => new WaitForSeconds((float)LuaConvert.CheckNumber(L, 3)),
            2 => WaitForEndOfFrame.Instance,
            _ => state.Objects.Get(L, 3) switch
            {
                CustomYieldInstruction c => c,
                Routine r => r,
                IEnumerator e => e,
                _ => throw new LuaArgumentException(3, "wait object", LuaConvert.TypeName(lua_type(L, 3))),
            },
        };
        if (!EngineObject.IsAlive(Host)) throw new InvalidOperationException("the host behaviour of Lua routines is destroyed");
        Prune();
        var thread = lua_tothread(L, 1);
        lua_pushvalue(L, 1);
        int threadRef = luaL_ref(L, RegistryIndex);
        // Must precede StartRoutine, since ResumeAfter gives up when its entry is absent.
        waiting[thread] = (threadRef, null);
        var routine = Host.StartRoutine(ResumeAfter(thread, threadRef, instruction));
        // The entry is gone if the wait already ended during the start; adding it back would leave
        // a stale one.
        if (waiting.ContainsKey(thread)) waiting[thread] = (threadRef, routine);
        return 0;
    }

    private int Stop(IntPtr L)
    {
        var thread = lua_tothread(L, 1);
        if (thread != IntPtr.Zero && waiting.Remove(thread, out var w))
        {
            w.Routine?.Stop();
            luaL_unref(L, RegistryIndex, w.ThreadRef);
        }
        return 0;
    }

    /// <summary>
    /// Drops entries whose routine ended without reaching ResumeAfter's removal, and frees their
    /// references.
    /// </summary>
    private void Prune()
    {
        foreach (var (thread, w) in waiting.ToArray())
        {
            if (w.Routine is { IsDone: true })
            {
                waiting.Remove(thread);
                state.Unref(w.ThreadRef);
            }
        }
    }

    private IEnumerator ResumeAfter(IntPtr thread, int threadRef, object? instruction)
    {
        yield return instruction;
        // Removing before the resume lets the coroutine register its next wait under the same key.
        if (state.IsClosed || !waiting.Remove(thread)) yield break;
        // A failed lookup is not cached, so the next wait tries again.
        step ??= (state.FindTable("package.loaded")?["engine.routines"] as LuaTable)?.GetFunction("step");
        try
        {
            if (step != null) state.CallWithRegistryValue(step, threadRef);
        }
        finally
        {
            if (!state.IsClosed) state.Unref(threadRef);
        }
    }
}
