/*
 * Binds directly to LuaJIT's C functions, leaving the caller to keep the Lua stack balanced.
 */
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>The few Lua C API calls the raw baselines make, declared here for the benchmarks alone.</summary>
internal static unsafe class RawLua
{
    private const string Library = "libluajit-5.1.so.2";
    /// <summary>
    /// Pseudo-indices of the Lua 5.1 ABI, not stack positions; other Lua versions number them
    /// differently.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;

    /// <summary>
    /// Skipping the GC transition suits only brief calls that neither block nor re-enter managed
    /// code.
    /// </summary>
    [DllImport(Library), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    /// <summary>
    /// These two keep the normal transition: lua_pcall can run managed callbacks, and creating a
    /// closure allocates and may start Lua's collector.
    /// </summary>
    [DllImport(Library)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Library)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
}
