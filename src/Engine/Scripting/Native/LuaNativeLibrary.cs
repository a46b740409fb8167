using System.Runtime.InteropServices;

namespace Engine.Scripting.Native;

/// <summary>
/// Loads LuaJIT with global symbols (the C modules resolve their Lua API calls from the process),
/// the room's C entry and the C modules' openers. Everything is loaded once, at the first state.
/// </summary>
internal static unsafe class LuaNativeLibrary
{
    private const int RtldNow = 2;
    private const int RtldGlobal = 0x100;
    private const string ShimFile = "libengine_lua.so";

    /// <summary>A C module reachable by require: its library, Debian package and opener export.</summary>
    internal readonly record struct Module(string Name, string File, string Package, string Opener);

    internal static readonly Module[] Modules =
    [
        new("lpeg", "liblua5.1-lpeg.so.2", "lua-lpeg", "luaopen_lpeg"),
        new("cjson", "liblua5.1-cjson.so.0", "lua-cjson", "luaopen_cjson"),
        new("cjson.safe", "liblua5.1-cjson.so.0", "lua-cjson", "luaopen_cjson_safe"),
        new("socket.core", "liblua5.1-socket.so.2", "lua-socket", "luaopen_socket_core"),
        new("mime.core", "liblua5.1-mime.so.2", "lua-socket", "luaopen_mime_core"),
    ];

    private static readonly object Gate = new();
    private static bool loaded;
    private static readonly Dictionary<string, IntPtr> Openers = new();

    /// <summary>Whether LuaJIT's compiler has address space for machine code within reach of the library (see <see cref="LuaCodeWindow"/>).</summary>
    internal static bool CompilerHasRoom { get; private set; } = true;

    /// <summary>Address of the C entry that every host function closure runs.</summary>
    internal static IntPtr CallEntry { get; private set; }

    /// <summary>engine_lua_begin_call: (L, handler ref, function ref) -> top before the two pushes.</summary>
    internal static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> BeginCall { get; private set; }

    /// <summary>engine_lua_reserve: (L, n) -> 1 when n more slots can be pushed, else 0; never raises.</summary>
    internal static delegate* unmanaged[Cdecl]<IntPtr, int, int> Reserve { get; private set; }

    /// <summary>engine_lua_slot: (L, idx) -> the slot of our userdata there, or 0.</summary>
    internal static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> Slot { get; private set; }

    /// <summary>engine_lua_check_layout: the lua_CFunction run at each state start (see <see cref="LuaState"/>).</summary>
    internal static IntPtr CheckLayout { get; private set; }

    /// <summary>engine_lua_direct_slots: (0 off, 1 on again, -1 ask) -> whether slots are read straight from the stack.</summary>
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int, int> DirectSlotsSwitch { get; set; }

    /// <summary>
    /// Whether the C side reads host objects straight from the Lua stack (after a state-start
    /// check found it agrees with the library's API); tests switch it off to use the API path.
    /// Setting true has an effect only after a check agreed.
    /// </summary>
    internal static bool DirectSlots
    {
        get => DirectSlotsSwitch(-1) != 0;
        set => DirectSlotsSwitch(value ? 1 : 0);
    }

    /// <summary>engine_lua_push_value: (L, constructor ref, class ref, keys ref, keyset, n, a, b, c, d) pushes a value-type table; allocates.</summary>
    internal static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, int, double, double, double, double, void> PushValue { get; private set; }

    /// <summary>engine_lua_read_value: (L, idx, keys ref, keyset, n, out) -> 0 when no table is there; allocates nothing.</summary>
    internal static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int, int, float*, int> ReadValue { get; private set; }

    /// <summary>engine_lua_push_numbers: (L, n, a, b, c, d) pushes the first n numbers; allocates nothing.</summary>
    internal static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double, double, double, double, void> PushNumbers { get; private set; }

    /// <summary>engine_lua_to_numbers: (L, idx, n, out) -> n when the n values from idx on are numbers, else the offset of the first that is not.</summary>
    internal static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, float*, int> ToNumbers { get; private set; }

    /// <summary>engine_lua_call_numbers: (L, handler ref, function ref, n, a, b, c, d) -> the pcall status; the whole call with n numbers and no results.</summary>
    internal static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, double, double, double, double, int> CallNumbers { get; private set; }

    /// <summary>engine_lua_call_pushed: (L, run top, n, a, b) -> the pcall status; one call of a run whose handler and function sit at top + 1 and top + 2.</summary>
    internal static delegate* unmanaged[Cdecl]<IntPtr, int, int, double, double, int> CallPushed { get; private set; }

    [DllImport("libc", EntryPoint = "dlerror")]
    private static extern IntPtr DlError();

    /// <summary>Loads every native piece or throws one <see cref="LuaLibraryMissingException"/>.</summary>
    internal static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (loaded) return;
            if (LuaCodeWindow.Load(LuaApi.Library, RtldNow | RtldGlobal, "lua_pcall", out var room) == IntPtr.Zero)
                throw new LuaLibraryMissingException(LuaApi.Library, "libluajit-5.1-2", LastDlError());
            CompilerHasRoom = room;
            if (!room)
                Engine.Core.Log.Warning("Lua: no free address space near the Lua library for compiled code; scripts run with the JIT compiler off");

            var shimPath = FindShim();
            if (shimPath == null || !NativeLibrary.TryLoad(shimPath, out var shim))
                throw new InvalidOperationException($"{ShimFile} was not found beside the engine assembly; rebuild the engine (it needs gcc and libc6-dev).");
            CallEntry = NativeLibrary.GetExport(shim, "engine_lua_call");
            BeginCall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)NativeLibrary.GetExport(shim, "engine_lua_begin_call");
            Reserve = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(shim, "engine_lua_reserve");
            Slot = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLibrary.GetExport(shim, "engine_lua_slot");
            CheckLayout = NativeLibrary.GetExport(shim, "engine_lua_check_layout");
            DirectSlotsSwitch = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int, int>)NativeLibrary.GetExport(shim, "engine_lua_direct_slots");
            PushValue = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, int, double, double, double, double, void>)NativeLibrary.GetExport(shim, "engine_lua_push_value");
            ReadValue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int, int, float*, int>)NativeLibrary.GetExport(shim, "engine_lua_read_value");
            PushNumbers = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double, double, double, double, void>)NativeLibrary.GetExport(shim, "engine_lua_push_numbers");
            ToNumbers = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, float*, int>)NativeLibrary.GetExport(shim, "engine_lua_to_numbers");
            CallNumbers = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, double, double, double, double, int>)NativeLibrary.GetExport(shim, "engine_lua_call_numbers");
            CallPushed = (delegate* unmanaged[Cdecl]<IntPtr, int, int, double, double, int>)NativeLibrary.GetExport(shim, "engine_lua_call_pushed");
            var setEntry = (delegate* unmanaged<delegate* unmanaged<IntPtr, nint, int, int, int>, void>)NativeLibrary.GetExport(shim, "engine_lua_set_entry");
            setEntry(&LuaHostFunctions.Entry);

            var libraries = new Dictionary<string, IntPtr>();
            foreach (var m in Modules)
            {
                if (!libraries.TryGetValue(m.File, out var lib))
                {
                    if (!NativeLibrary.TryLoad(m.File, out lib))
                        throw new LuaLibraryMissingException(m.File, m.Package, null);
                    libraries[m.File] = lib;
                }
                if (!NativeLibrary.TryGetExport(lib, m.Opener, out var opener))
                    throw new LuaLibraryMissingException(m.File, m.Package, $"It has no export {m.Opener}.");
                Openers[m.Name] = opener;
            }
            loaded = true;
        }
    }

    /// <summary>The lua_CFunction that opens the named C module.</summary>
    internal static IntPtr Opener(string module) => Openers[module];

    private static string? FindShim()
    {
        foreach (var dir in new[] { Path.GetDirectoryName(typeof(LuaNativeLibrary).Assembly.Location), AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var p = Path.Combine(dir, ShimFile);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string? LastDlError()
    {
        var e = DlError();
        return e == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(e);
    }
}
