using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Scripting.Native;

/// <summary>
/// The table of host functions behind the one C entry. A host function never lets an exception
/// or a Lua error cross its frame: the message is pushed and the C entry raises it.
/// </summary>
internal static unsafe class LuaHostFunctions
{
    private static LuaCallable?[] entries = new LuaCallable?[256];
    private static readonly Stack<int> Free = new();
    private static int next = 1;

    /// <summary>Gives the callable an id and returns it.</summary>
    public static nint Register(LuaCallable callable)
    {
        // States on different threads bind at the same time (each state is used by one thread).
        lock (Free)
        {
            int id = Free.Count > 0 ? Free.Pop() : next++;
            if (id >= entries.Length)
            {
                var grown = new LuaCallable?[entries.Length * 2];
                Array.Copy(entries, grown, entries.Length);
                grown[id] = callable;
                entries = grown;
            }
            else entries[id] = callable;
            callable.Id = id;
            return id;
        }
    }

    /// <summary>Frees the ids of every callable of a closed state.</summary>
    public static void ReleaseAll(LuaState state)
    {
        lock (Free)
        for (int i = 1; i < next; i++)
        {
            if (entries[i] is { } c && c.State == state)
            {
                entries[i] = null;
                c.Id = 0;
                Free.Push(i);
            }
        }
    }

    /// <summary>Pushes a closure of the C entry bound to the callable.</summary>
    public static void Push(IntPtr L, LuaCallable callable)
    {
        var id = callable.Id != 0 ? callable.Id : Register(callable);
        LuaApi.lua_pushlightuserdata(L, (void*)(id * 2 + (callable.ReadsSelf ? 1 : 0)));
        LuaApi.lua_pushcclosure(L, LuaNativeLibrary.CallEntry, 1);
    }

    [UnmanagedCallersOnly]
    internal static int Entry(IntPtr L, nint id, int argCount, int selfSlot)
    {
        try
        {
            return entries[id]!.Invoke(L, argCount, selfSlot);
        }
        catch (Exception e)
        {
            return PushError(L, e, argCount);
        }
    }

    /// <summary>The Lua error message of a host function's exception.</summary>
    internal static string MessageOf(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        return e is LuaException le ? le.LuaMessage : e.Message;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int PushError(IntPtr L, Exception e, int argCount)
    {
        try
        {
            // Whatever the failed call pushed goes; the frame's own free slots then hold the message.
            LuaApi.lua_settop(L, argCount);
            LuaConvert.PushString(L, MessageOf(e));
        }
        catch
        {
            LuaApi.lua_pushnil(L);
        }
        return -1;
    }
}
