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
    private static readonly LuaIdTable<LuaCallable> Entries = new(256);

    /// <summary>Gives the callable an id and returns it.</summary>
    public static nint Register(LuaCallable callable) => callable.Id = Entries.Add(callable);

    /// <summary>Frees the ids of every callable of a closed state.</summary>
    public static void ReleaseAll(LuaState state) => Entries.RemoveWhere(c => c.State == state, c => c.Id = 0);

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
            return Entries[id]!.Invoke(L, argCount, selfSlot);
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
