using Engine.Scripting;

namespace Game;

/// <summary>
/// The network manager's calls into Lua: skipped when the handler is absent (never set,
/// disposed, or of a closed state). A Lua error reaches the caller.
/// </summary>
internal static class LuaCalls
{
    public static void Call<T1>(LuaFunction? f, T1 a)
    {
        if (LuaRef.IsPresent(f)) f!.Call(a);
    }

    public static void Call<T1, T2>(LuaFunction? f, T1 a, T2 b)
    {
        if (LuaRef.IsPresent(f)) f!.Call(a, b);
    }

    public static void Call<T1, T2, T3>(LuaFunction? f, T1 a, T2 b, T3 c)
    {
        if (LuaRef.IsPresent(f)) f!.Call(a, b, c);
    }
}
