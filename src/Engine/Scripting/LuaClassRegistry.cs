using Engine.Scripting.Native;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// The classes bound in one state: a metatable per class (methods, ".get"/".set" accessor
/// tables, ".base" link, shared __eq/__tostring/__gc) and a global class table with the static
/// members, "New" and enumeration values.
/// </summary>
internal sealed class LuaClassRegistry
{
    private readonly LuaState state;
    private readonly Dictionary<Type, int> metatables = new();
    private readonly Dictionary<Type, Dictionary<string, LuaMethodGroup>> extensions = new();
    private int defaultMetatable;
    private LuaFunctionCallable gc = null!, eq = null!, tostring = null!;

    public LuaClassRegistry(LuaState state) => this.state = state;

    private IntPtr L => state.L;

    public void Initialise()
    {
        gc = new LuaFunctionCallable(state, Lgc);
        eq = new LuaFunctionCallable(state, Leq);
        tostring = new LuaFunctionCallable(state, Ltostring);
        int top = lua_gettop(L);
        lua_newtable(L);
        int mt = lua_gettop(L);
        FillCommon(mt, "object", null);
        Finish(mt);
        defaultMetatable = luaL_ref(L, RegistryIndex);
        lua_settop(L, top);
    }

    public bool IsBound(Type t) => metatables.ContainsKey(t);

    public void Bind(IEnumerable<Type> types)
    {
        var list = types.ToList();
        foreach (var t in list)
            if (!(t.IsAbstract && t.IsSealed) || LuaBinder.IsBindable(t)) MetatableFor(t, force: true);
        bool added = false;
        foreach (var t in list)
        {
            foreach (var (target, method) in LuaTypeBinding.Extensions(t))
            {
                AddExtension(target, method);
                added = true;
            }
        }
        if (added) RefreshAll();
    }

    /// <summary>
    /// Rebuilds the flattened lookup tables of every class after members were added to classes
    /// already bound (extension methods): a derived class bound earlier sees them too.
    /// </summary>
    private void RefreshAll()
    {
        int top = lua_gettop(L);
        foreach (var mtRef in metatables.Values.Distinct())
        {
            state.PushBootField("refresh");
            lua_rawgeti(L, RegistryIndex, mtRef);
            state.CallSetup(1);
            lua_settop(L, top);
        }
    }

    /// <summary>Registry reference of the metatable for objects of type t (nearest bound class, else the plain one).</summary>
    public int MetatableRef(Type t)
    {
        if (metatables.TryGetValue(t, out var r)) return r;
        for (var b = t; b != null; b = b.BaseType)
        {
            if (metatables.TryGetValue(b, out r) || (LuaBinder.IsBindable(b) && (r = MetatableFor(b, false)) != 0))
            {
                metatables[t] = r;
                return r;
            }
        }
        metatables[t] = defaultMetatable;
        return defaultMetatable;
    }

    private int MetatableFor(Type t, bool force)
    {
        if (metatables.TryGetValue(t, out var existing) && existing != defaultMetatable) return existing;
        var binding = LuaTypeBinding.For(t);
        int baseRef = binding.BaseType != null ? MetatableFor(binding.BaseType, true) : 0;
        int top = lua_gettop(L);
        lua_newtable(L);
        int mt = lua_gettop(L);
        FillCommon(mt, binding.LuaName, baseRef);
        foreach (var (name, g) in binding.Methods) SetMember(mt, name, g);
        if (extensions.TryGetValue(t, out var ext))
            foreach (var (name, g) in ext) SetMember(mt, name, g);
        foreach (var (name, g) in binding.Metamethods) SetFunction(mt, name, g);
        SetAccessors(mt, binding.Getters, binding.Setters);
        if (binding.IndexGetter != null) SetFunction(mt, ".geti", binding.IndexGetter);
        if (binding.IndexSetter != null) SetFunction(mt, ".seti", binding.IndexSetter);
        Finish(mt);
        lua_pushvalue(L, mt);
        int mtRef = luaL_ref(L, RegistryIndex);
        metatables[t] = mtRef;
        BuildClassTable(binding);
        lua_settop(L, top);
        return mtRef;
    }

    private void BuildClassTable(LuaTypeBinding binding)
    {
        int top = lua_gettop(L);
        state.PushNamespace(binding.LuaName);
        int cls = lua_gettop(L);
        if (binding.EnumValues != null)
        {
            foreach (var (name, value) in binding.EnumValues)
            {
                LuaConvert.PushString(L, name);
                lua_pushnumber(L, value);
                lua_rawset(L, cls);
            }
            lua_settop(L, top);
            return;
        }
        foreach (var (name, g) in binding.StaticMethods) SetMember(cls, name, g);
        lua_newtable(L);
        int smt = lua_gettop(L);
        SetString(smt, ".name", binding.LuaName);
        SetAccessors(smt, binding.StaticGetters, binding.StaticSetters);
        if (binding.BaseType != null)
        {
            LuaConvert.PushString(L, ".base");
            state.PushNamespace(LuaBinder.LuaNameOf(binding.BaseType));
            lua_rawset(L, smt);
        }
        SetMade(smt, "__index", "make_static_index");
        SetMade(smt, "__newindex", "make_static_newindex");
        lua_pushvalue(L, smt);
        lua_setmetatable(L, cls);
        lua_settop(L, top);
    }

    private void AddExtension(Type target, System.Reflection.MethodInfo method)
    {
        if (!extensions.TryGetValue(target, out var groups)) extensions[target] = groups = new();
        var overload = LuaInvokerBuilder.ForMethod(method);
        if (groups.TryGetValue(method.Name, out var g)) g.Add(overload);
        else groups[method.Name] = g = new LuaMethodGroup(LuaBinder.LuaNameOf(target), method.Name, overload);
        int mtRef = metatables.TryGetValue(target, out var r) && r != defaultMetatable ? r : MetatableFor(target, true);
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, mtRef);
        SetMember(lua_gettop(L), method.Name, g);
        lua_settop(L, top);
    }

    /// <summary>Fills the ".get" and ".set" tables of the metatable at mt.</summary>
    private void SetAccessors(int mt, Dictionary<string, LuaMethodGroup> getters, Dictionary<string, LuaMethodGroup> setters)
    {
        PushSubtable(mt, ".get");
        foreach (var (name, g) in getters) SetMember(lua_gettop(L), name, g);
        lua_pop(L, 1);
        PushSubtable(mt, ".set");
        foreach (var (name, g) in setters) SetSetter(lua_gettop(L), name, g);
        lua_pop(L, 1);
    }

    private void FillCommon(int mt, string name, int? baseRef)
    {
        SetString(mt, ".name", name);
        PushSubtable(mt, ".get");
        lua_pop(L, 1);
        PushSubtable(mt, ".set");
        lua_pop(L, 1);
        if (baseRef is > 0)
        {
            LuaConvert.PushString(L, ".base");
            lua_rawgeti(L, RegistryIndex, baseRef.Value);
            lua_rawset(L, mt);
        }
        SetCallable(mt, "__gc", gc);
        SetCallable(mt, "__eq", eq);
        SetCallable(mt, "__tostring", tostring);
    }

    private void Finish(int mt)
    {
        SetMade(mt, "__index", "make_index");
        SetMade(mt, "__newindex", "make_newindex");
    }

    /// <summary>t[key] = maker(t), the maker taken from the bootstrap table.</summary>
    private void SetMade(int t, string key, string maker)
    {
        LuaConvert.PushString(L, key);
        state.PushBootField(maker);
        lua_pushvalue(L, t);
        state.CallSetup(1);
        lua_rawset(L, t);
    }

    /// <summary>Pushes t[key], creating an empty table there when missing.</summary>
    private void PushSubtable(int t, string key)
    {
        LuaConvert.PushString(L, key);
        lua_rawget(L, t);
        if (lua_type(L, -1) == TypeTable) return;
        lua_pop(L, 1);
        lua_newtable(L);
        LuaConvert.PushString(L, key);
        lua_pushvalue(L, -2);
        lua_rawset(L, t);
    }

    private void SetString(int t, string key, string value)
    {
        LuaConvert.PushString(L, key);
        LuaConvert.PushString(L, value);
        lua_rawset(L, t);
    }

    private void SetFunction(int t, string key, LuaMethodGroup g) => SetCallable(t, key, new LuaBoundFunction(state, g));

    /// <summary>
    /// Whether value-type members get their Lua wrappers: they pay off in compiled traces, and in
    /// a state that starts with the compiler off (no room for its code) the interpreter runs the
    /// plain host functions a little faster.
    /// </summary>
    private static bool WrapValueMembers => LuaNativeLibrary.CompilerHasRoom;

    /// <summary>
    /// A method or getter. One whose result is an engine value type is a Lua wrapper (values.lua)
    /// around the host function that returns the value's number fields: the wrapper makes the table.
    /// </summary>
    private void SetMember(int t, string key, LuaMethodGroup g)
    {
        PushString(key);
        PushLeafOr(g, setter: false);
        lua_rawset(L, t);
    }

    /// <summary>
    /// A property or field setter. One of an engine value type is a Lua wrapper (values.lua) that
    /// hands a table's number fields to the host function taking them as numbers, and anything
    /// else to the plain setter.
    /// </summary>
    private void SetSetter(int t, string key, LuaMethodGroup g)
    {
        PushString(key);
        PushLeafOr(g, setter: true);
        lua_rawset(L, t);
    }

    /// <summary>
    /// Pushes the Lua function of a member marked <see cref="LuaLeafAttribute"/> with one overload:
    /// values.lua's wrapper that calls it straight from compiled code, around the member's usual
    /// function for every other call. Any other member gets its usual function.
    /// </summary>
    private void PushLeafOr(LuaMethodGroup g, bool setter)
    {
        var leaf = WrapValueMembers && g.Overloads.Count == 1 ? g.Overloads[0].Leaf : null;
        if (leaf == null)
        {
            PushUsual(g, setter);
            return;
        }
        lua_rawgeti(L, RegistryIndex, state.ValueClasses.LeafRef);
        PushString(setter ? "s" : "r");
        if (leaf.ValueType != null) PushString(leaf.ValueType.Name);
        else lua_pushboolean(L, 0);
        lua_pushboolean(L, leaf.HasSelf ? 1 : 0);
        lua_pushnumber(L, leaf.ArgCount);
        lua_pushnumber(L, leaf.ResultCount);
        lua_pushnumber(L, LuaLeafCalls.Address);
        lua_pushnumber(L, state.LeafBufferAddress);
        lua_pushnumber(L, LuaLeafCalls.Register(state, leaf, g));
        PushUsual(g, setter);
        LuaHostFunctions.Push(L, leafError ??= new LuaLeafErrorFunction(state));
        state.CallSetup(10);
    }

    private LuaLeafErrorFunction? leafError;

    private void PushUsual(LuaMethodGroup g, bool setter)
    {
        if (g.FieldsType == null || !WrapValueMembers) LuaHostFunctions.Push(L, new LuaBoundFunction(state, g));
        else PushWrapper(setter ? state.ValueClasses.SetterRef : state.ValueClasses.ResultRef, g, slow: setter);
    }

    /// <summary>
    /// Pushes maker(type name, fewest and most Lua arguments, the number-fields host function
    /// [, the plain host function]), a wrapper maker of values.lua.
    /// </summary>
    private void PushWrapper(int maker, LuaMethodGroup g, bool slow)
    {
        lua_rawgeti(L, RegistryIndex, maker);
        PushString(g.FieldsType!.Name);
        lua_pushnumber(L, g.Overloads.Min(o => o.Required));
        lua_pushnumber(L, Math.Min(g.Overloads.Max(o => o.Maximum), 64));
        LuaHostFunctions.Push(L, new LuaBoundFunction(state, g.FieldsForm));
        if (slow) LuaHostFunctions.Push(L, new LuaBoundFunction(state, g));
        state.CallSetup(slow ? 5 : 4);
    }

    private void PushString(string s) => LuaConvert.PushString(L, s);

    private void SetCallable(int t, string key, LuaCallable c)
    {
        LuaConvert.PushString(L, key);
        LuaHostFunctions.Push(L, c);
        lua_rawset(L, t);
    }

    /// <summary>__gc of host objects: it runs wherever the collector steps, so it never raises.</summary>
    private int Lgc(IntPtr L)
    {
        try { state.Objects.Release(L, 1); }
        catch (Exception e) { Engine.Core.Log.Error("Lua: releasing a host object failed: " + e.Message); }
        return 0;
    }

    private int Leq(IntPtr L)
    {
        var a = state.Objects.GetRaw(L, 1, out _);
        var b = state.Objects.GetRaw(L, 2, out _);
        lua_pushboolean(L, LuaEquals(a, b) ? 1 : 0);
        return 1;
    }

    internal static bool LuaEquals(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        bool aNull = LuaNullCheck.IsNull(a), bNull = LuaNullCheck.IsNull(b);
        if (aNull || bNull) return aNull && bNull;
        return a!.Equals(b);
    }

    private int Ltostring(IntPtr L)
    {
        var o = state.Objects.GetRaw(L, 1, out _);
        LuaConvert.PushString(L, LuaNullCheck.IsNull(o) ? "null" : o!.ToString() ?? "");
        return 1;
    }
}
