using System.Numerics;
using Engine.Maths;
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

    /// <summary>Registry references of the class metatables, in the order of <see cref="Types"/>.</summary>
    public sealed class Classes
    {
        public readonly int[] Refs = new int[5];
    }

    private static int Index(Type t) => Array.IndexOf(Types, t);

    private static void Field(IntPtr L, string name, double v)
    {
        LuaConvert.PushString(L, name);
        lua_pushnumber(L, v);
        lua_rawset(L, -3);
    }

    private static void Begin(LuaState s, IntPtr L, int n) => lua_createtable(L, 0, n);

    private static void End(LuaState s, IntPtr L, int kind)
    {
        lua_rawgeti(L, RegistryIndex, s.ValueClasses.Refs[kind]);
        lua_setmetatable(L, -2);
    }

    public static void Push(LuaState s, IntPtr L, Vector2 v)
    {
        Begin(s, L, 2); Field(L, "x", v.X); Field(L, "y", v.Y); End(s, L, 0);
    }

    public static void Push(LuaState s, IntPtr L, Vector3 v)
    {
        Begin(s, L, 3); Field(L, "x", v.X); Field(L, "y", v.Y); Field(L, "z", v.Z); End(s, L, 1);
    }

    public static void Push(LuaState s, IntPtr L, Vector4 v)
    {
        Begin(s, L, 4); Field(L, "x", v.X); Field(L, "y", v.Y); Field(L, "z", v.Z); Field(L, "w", v.W); End(s, L, 2);
    }

    public static void Push(LuaState s, IntPtr L, Quaternion q)
    {
        Begin(s, L, 4); Field(L, "x", q.X); Field(L, "y", q.Y); Field(L, "z", q.Z); Field(L, "w", q.W); End(s, L, 3);
    }

    public static void Push(LuaState s, IntPtr L, Color c)
    {
        Begin(s, L, 4); Field(L, "r", c.R); Field(L, "g", c.G); Field(L, "b", c.B); Field(L, "a", c.A); End(s, L, 4);
    }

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

    private static float Get(IntPtr L, int idx, string name, float dflt)
    {
        LuaConvert.PushString(L, name);
        lua_rawget(L, idx);
        float v = lua_type(L, -1) == TypeNumber ? (float)lua_tonumber(L, -1) : dflt;
        lua_pop(L, 1);
        return v;
    }

    /// <summary>Reads the table at idx (absolute index) as a value of type t.</summary>
    public static object Read(IntPtr L, int idx, Type t)
    {
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        switch (Index(t))
        {
            case 0: return new Vector2(Get(L, idx, "x", 0), Get(L, idx, "y", 0));
            case 1: return new Vector3(Get(L, idx, "x", 0), Get(L, idx, "y", 0), Get(L, idx, "z", 0));
            case 2: return new Vector4(Get(L, idx, "x", 0), Get(L, idx, "y", 0), Get(L, idx, "z", 0), Get(L, idx, "w", 0));
            case 3: return new Quaternion(Get(L, idx, "x", 0), Get(L, idx, "y", 0), Get(L, idx, "z", 0), Get(L, idx, "w", 1));
            default: return new Color(Get(L, idx, "r", 0), Get(L, idx, "g", 0), Get(L, idx, "b", 0), Get(L, idx, "a", 1));
        }
    }

    /// <summary>3 when the table at idx is of t's Lua class, 2 for another table.</summary>
    public static int Score(LuaState s, IntPtr L, int idx, Type t)
    {
        if (lua_getmetatable(L, idx) == 0) return 2;
        lua_rawgeti(L, RegistryIndex, s.ValueClasses.Refs[Index(t)]);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same ? 3 : 1;
    }

    /// <summary>Runs values.lua and keeps its class tables.</summary>
    public static Classes Load(LuaState s, IntPtr L)
    {
        var classes = new Classes();
        var results = s.RunChunk(LuaState.ReadResource("values.lua"), "values", false);
        var table = (LuaTable)results[0]!;
        string[] names = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color"];
        for (int i = 0; i < names.Length; i++)
        {
            var cls = (LuaTable)table[names[i]]!;
            classes.Refs[i] = cls.Reference;
            GC.SuppressFinalize(cls);
        }
        table.Dispose();
        return classes;
    }
}
