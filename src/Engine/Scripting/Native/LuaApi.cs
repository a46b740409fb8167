/*
 * Declares the native entry points through which the host drives a Lua state. Values cross on the
 * state's stack: the host pushes operands, calls a function that consumes them, reads the results
 * by index and pops them. What must outlive the stack is parked in the registry with luaL_ref and
 * fetched again with lua_rawgeti. The constants mirror the C header's numbers, and the two helpers
 * at the end replace C macros, which a library cannot export.
 */
using System.Runtime.InteropServices;

namespace Engine.Scripting.Native;

/// <summary>
/// Our own declarations of the Lua 5.1 C API as LuaJIT exports it. Functions that can neither
/// allocate, run a collection step nor call back into the host skip the GC transition.
/// None of these may be called from a host callback when it can raise a Lua error.
/// </summary>
internal static unsafe class LuaApi
{
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo-indices name tables that are not on the stack; they are accepted wherever a function
    /// takes an index.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    /// <summary>
    /// Given as nresults to lua_pcall, it keeps every result, so the caller must compare lua_gettop
    /// before and after to count them.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// Reported for an index beyond the top of the stack, which tells a missing argument from an
    /// explicit nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    public const int StatusYield = 1;

    /// <summary>
    /// Operation codes for lua_gc: a full collection, and the memory in use in kilobytes.
    /// </summary>
    public const int GcCollect = 2;
    public const int GcCount = 3;

    /// <summary>
    /// Upvalues of the running C closure lie just below the globals index and count from 1:
    /// UpvalueIndex(1) is -10003.
    /// </summary>
    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    [DllImport(Library)] public static extern IntPtr luaL_newstate();
    [DllImport(Library)] public static extern void lua_close(IntPtr L);
    [DllImport(Library)] public static extern void luaL_openlibs(IntPtr L);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow. The push functions do not check for room themselves,
    /// so many pushes in a row need this call first.
    /// </summary>
    [DllImport(Library)] public static extern int lua_checkstack(IntPtr L, int extra);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Gives 0 for a value that is not convertible and accepts numeric strings, so only lua_type
    /// tells a real 0 apart.
    /// </summary>
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// Turns a number into a string in place, which allocates and would confuse lua_next if done to
    /// its key. The bytes belong to Lua and are valid only while the string is still referenced
    /// there.
    /// </summary>
    [DllImport(Library)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [DllImport(Library), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);

    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    /// <summary>
    /// Lua makes its own copy of the bytes, so the buffer may be released on return.
    /// </summary>
    [DllImport(Library)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Library)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Library)] public static extern int lua_pushthread(IntPtr L);

    /// <summary>
    /// Replaces the key on top with the value found; a relative idx is counted with the key still
    /// on the stack.
    /// </summary>
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Library)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Library)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Library)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library)] public static extern void* lua_newuserdata(IntPtr L, nuint size);
    /// <summary>
    /// Pushes nothing when it returns 0, so a caller pops the metatable only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Library), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Library)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops a key and pushes the next pair, starting from nil; at the end it returns 0 and pushes
    /// nothing.
    /// </summary>
    [DllImport(Library)] public static extern int lua_next(IntPtr L, int idx);

    /// <summary>
    /// Removes the function and its arguments in either case; a failure leaves a single error value
    /// instead of results.
    /// </summary>
    [DllImport(Library)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Library)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint size, byte* name);
    [DllImport(Library)] public static extern int lua_gc(IntPtr L, int what, int data);
    /// <summary>
    /// Pops the value and returns its key in table t; the value stays alive until luaL_unref.
    /// </summary>
    [DllImport(Library)] public static extern int luaL_ref(IntPtr L, int t);
    /// <summary>
    /// The freed key may be handed out again, so a copy kept after this call can lead to another
    /// value.
    /// </summary>
    [DllImport(Library)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Library)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_status(IntPtr L);
    [DllImport(Library)] public static extern int luaJIT_setmode(IntPtr L, int idx, int mode);

    /// <summary>luaJIT_setmode: the whole compiler (LUAJIT_MODE_ENGINE), switched off.</summary>
    public const int JitEngineOff = 0;

    /// <summary>
    /// A negative index sets the new top relative to the old: popping 2 calls lua_settop with -3,
    /// making the third value from the top the last.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
}
