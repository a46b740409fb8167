using System.Numerics;
using Engine.Maths;
using Engine.Scripting.Native;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// Engine value types that cross as Lua tables of their class (see values.lua): Vector2,
/// Vector3, Vector4 and Quaternion with the fields x, y, z, w, and Color with r, g, b, a.
/// </summary>
internal static unsafe class LuaValueTypes
{
    private static readonly Type[] Types = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color)];

    public static bool IsValueType(Type t) => Array.IndexOf(Types, t) >= 0;

    /// <summary>Registry references of the class metatables and of their host constructors, in the order of <see cref="Types"/>, and of the field-name table.</summary>
    public sealed class Classes
    {
        public readonly int[] Refs = new int[5];

        public readonly int[] Makers = new int[5];

        /// <summary>Registry reference of the table of field names x y z w r g b a (read without allocating).</summary>
        public int KeysRef;

        /// <summary>
        /// Registry references of values.lua's wrapper makers for bound members of these types:
        /// result(type name, fewest arguments, most arguments, raw) and setter(type name, arguments, arguments, raw, slow).
        /// </summary>
        public int ResultRef, SetterRef;

        /// <summary>values.lua's maker of wrappers that call members straight from compiled code (see <see cref="LuaLeafMember"/>).</summary>
        public int LeafRef;
    }

    internal static int Index(Type t) => Array.IndexOf(Types, t);

    /// <summary>How many number fields a value of t crosses as (t one of the types).</summary>
    public static int FieldCount(Type t) => t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;

    /// <summary>The host fields of t that cross, in the order of its Lua fields (x y z w / r g b a).</summary>
    public static string[] HostFields(Type t) => t == typeof(Color) ? ColorFields : VectorFields[..FieldCount(t)];

    private static readonly string[] ColorFields = ["R", "G", "B", "A"], VectorFields = ["X", "Y", "Z", "W"];

    /// <summary>
    /// Pushes the value's fields as plain numbers, the result of a bound member that Lua wraps
    /// (values.lua makes the table). Allocates nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void PushFields<T>(IntPtr L, T value) where T : struct
    {
        if (typeof(T) == typeof(Vector3))
        {
            var v = (Vector3)(object)value;
            LuaNativeLibrary.PushNumbers(L, 3, v.X, v.Y, v.Z, 0);
        }
        else if (typeof(T) == typeof(Vector2))
        {
            var v = (Vector2)(object)value;
            LuaNativeLibrary.PushNumbers(L, 2, v.X, v.Y, 0, 0);
        }
        else if (typeof(T) == typeof(Vector4))
        {
            var v = (Vector4)(object)value;
            LuaNativeLibrary.PushNumbers(L, 4, v.X, v.Y, v.Z, v.W);
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            var q = (Quaternion)(object)value;
            LuaNativeLibrary.PushNumbers(L, 4, q.X, q.Y, q.Z, q.W);
        }
        else if (typeof(T) == typeof(Color))
        {
            var c = (Color)(object)value;
            LuaNativeLibrary.PushNumbers(L, 4, c.R, c.G, c.B, c.A);
        }
        else throw new ArgumentException($"{typeof(T)} is not a value type that crosses as a table");
    }

    /// <summary>
    /// A value handed as its fields, numbers at idx, idx + 1, ... (what a wrapped setter passes);
    /// a value there that is no number is a bad argument.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static T ReadFields<T>(IntPtr L, int idx) where T : struct
    {
        var f = stackalloc float[4];
        int n = FieldCount(typeof(T));
        int got = LuaNativeLibrary.ToNumbers(L, idx, n, f);
        if (got != n) throw new LuaArgumentException(idx + got, "number", LuaConvert.TypeName(lua_type(L, idx + got)));
        return Compose<T>(f);
    }

    // Each value is one native call either way (engine_lua_push_value / engine_lua_read_value):
    // a new table of the class is made for every push, so Lua always holds a value of its own.

    private static void Push(LuaState s, IntPtr L, int cls, int keyset, int n, double a, double b, double c, double d)
    {
        var v = s.ValueClasses;
        LuaNativeLibrary.PushValue(L, v.Makers[cls], v.Refs[cls], v.KeysRef, keyset, n, a, b, c, d);
    }

    public static void Push(LuaState s, IntPtr L, Vector2 v) => Push(s, L, 0, 0, 2, v.X, v.Y, 0, 0);

    public static void Push(LuaState s, IntPtr L, Vector3 v) => Push(s, L, 1, 0, 3, v.X, v.Y, v.Z, 0);

    public static void Push(LuaState s, IntPtr L, Vector4 v) => Push(s, L, 2, 0, 4, v.X, v.Y, v.Z, v.W);

    public static void Push(LuaState s, IntPtr L, Quaternion q) => Push(s, L, 3, 0, 4, q.X, q.Y, q.Z, q.W);

    public static void Push(LuaState s, IntPtr L, Color c) => Push(s, L, 4, 1, 4, c.R, c.G, c.B, c.A);

    /// <summary>Pushes a boxed value of one of the types; false when it is none of them.</summary>
    public static bool TryPush(LuaState s, IntPtr L, object o)
    {
        switch (o)
        {
            case Vector3 v3: Push(s, L, v3); return true;
            case Vector2 v2: Push(s, L, v2); return true;
            case Quaternion q: Push(s, L, q); return true;
            case Color c: Push(s, L, c); return true;
            case Vector4 v4: Push(s, L, v4); return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the table at idx as a value of type T (one of <see cref="Types"/>); false when the value
    /// there is no table. A missing or non-number field reads as 0 (a quaternion's w and a colour's
    /// a as 1). No boxing: T is known when the caller is compiled.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool TryRead<T>(LuaState s, IntPtr L, int idx, out T value) where T : struct
    {
        var f = stackalloc float[4];
        f[0] = f[1] = f[2] = 0;
        f[3] = typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color) ? 1 : 0;
        int keyset = typeof(T) == typeof(Color) ? 1 : 0;
        bool ok = LuaNativeLibrary.ReadValue(L, idx, s.ValueClasses.KeysRef, keyset, FieldCount(typeof(T)), f) != 0;
        value = Compose<T>(f);
        return ok;
    }

    /// <summary>The value of type T made of the first fields in f (T one of the types).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static T Compose<T>(float* f) where T : struct
    {
        if (typeof(T) == typeof(Vector3)) return (T)(object)new Vector3(f[0], f[1], f[2]);
        if (typeof(T) == typeof(Vector2)) return (T)(object)new Vector2(f[0], f[1]);
        if (typeof(T) == typeof(Vector4)) return (T)(object)new Vector4(f[0], f[1], f[2], f[3]);
        if (typeof(T) == typeof(Quaternion)) return (T)(object)new Quaternion(f[0], f[1], f[2], f[3]);
        if (typeof(T) == typeof(Color)) return (T)(object)new Color(f[0], f[1], f[2], f[3]);
        throw new ArgumentException($"{typeof(T)} is not a value type that crosses as a table");
    }

    /// <summary>Reads the table at idx as a value of type t, boxed (for conversions by run-time type).</summary>
    public static object Read(LuaState s, IntPtr L, int idx, Type t)
    {
        switch (Index(t))
        {
            case 0: return TryRead(s, L, idx, out Vector2 v2) ? v2 : throw NoTable(t);
            case 1: return TryRead(s, L, idx, out Vector3 v3) ? v3 : throw NoTable(t);
            case 2: return TryRead(s, L, idx, out Vector4 v4) ? v4 : throw NoTable(t);
            case 3: return TryRead(s, L, idx, out Quaternion q) ? q : throw NoTable(t);
            default: return TryRead(s, L, idx, out Color c) ? c : throw NoTable(t);
        }
    }

    private static InvalidOperationException NoTable(Type t) => new($"a {t.Name} is read from a table");

    /// <summary>3 when the table at idx is of t's Lua class, 2 for another table.</summary>
    public static int Score(LuaState s, IntPtr L, int idx, Type t)
    {
        if (lua_getmetatable(L, idx) == 0) return 2;
        lua_rawgeti(L, RegistryIndex, s.ValueClasses.Refs[Index(t)]);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same ? 3 : 1;
    }

    /// <summary>The function's registry reference, kept for the state's lifetime.</summary>
    private static int Keep(LuaFunction f)
    {
        GC.SuppressFinalize(f);
        return f.Reference;
    }

    /// <summary>Runs values.lua and keeps its class tables.</summary>
    public static Classes Load(LuaState s, IntPtr L)
    {
        var classes = new Classes();
        var results = s.RunChunk(LuaState.ReadResource("values.lua"), "values", false);
        var table = (LuaTable)results[0]!;
        var makers = (LuaTable)table["make"]!;
        classes.ResultRef = Keep((LuaFunction)table["result"]!);
        classes.SetterRef = Keep((LuaFunction)table["setter"]!);
        classes.LeafRef = Keep((LuaFunction)table["leaf"]!);
        string[] names = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color"];
        for (int i = 0; i < names.Length; i++)
        {
            var cls = (LuaTable)table[names[i]]!;
            classes.Refs[i] = cls.Reference;
            GC.SuppressFinalize(cls);
            var make = (LuaFunction)makers[names[i]]!;
            classes.Makers[i] = make.Reference;
            GC.SuppressFinalize(make);
        }
        makers.Dispose();
        table.Dispose();
        lua_createtable(L, 8, 0);
        const string keys = "xyzwrgba";
        for (int i = 0; i < keys.Length; i++)
        {
            LuaConvert.PushString(L, keys[i].ToString());
            lua_rawseti(L, -2, i + 1);
        }
        classes.KeysRef = luaL_ref(L, RegistryIndex);
        return classes;
    }
}
