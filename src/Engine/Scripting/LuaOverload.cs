using System.Reflection;

namespace Engine.Scripting;

/// <summary>Compiled host call over the Lua stack: reads the arguments, calls, pushes the results.</summary>
/// <param name="selfSlot">Object-table slot of the host object at argument 1, or 0 (read once by the C entry).</param>
internal delegate int LuaInvoker(LuaState state, IntPtr L, int argCount, int selfSlot);

/// <summary>One host method (or accessor) as Lua sees it: its Lua parameter types and its invoker.</summary>
internal sealed class LuaOverload
{
    public LuaOverload(MethodBase? method, Type[] luaParameters, int required, int maximum, LuaInvoker invoker, bool hasSelf)
    {
        HasSelf = hasSelf;
        Method = method;
        LuaParameters = luaParameters;
        Required = required;
        Maximum = maximum;
        Invoker = invoker;
    }

    public MethodBase? Method { get; }

    /// <summary>Types of the Lua arguments in order (self first for instance members; out parameters excluded).</summary>
    public Type[] LuaParameters { get; }

    public int Required { get; }

    public int Maximum { get; }

    public LuaInvoker Invoker { get; }

    /// <summary>Whether argument 1 is the host object the member is called on.</summary>
    public bool HasSelf { get; }

    public bool Accepts(int n) => n >= Required && n <= Maximum;

    /// <summary>The form compiled Lua code calls straight (members marked <see cref="LuaLeafAttribute"/>), or null.</summary>
    public LuaLeafMember? Leaf { get; init; }

    private Func<LuaOverload>? makeFieldsForm;
    private LuaOverload? fieldsForm;

    /// <summary>
    /// The engine value type (vector, quaternion, colour) this member returns, or for a setter
    /// takes, when it has another form that passes the value as its plain number fields; else null.
    /// </summary>
    public Type? FieldsType { get; private set; }

    /// <summary>The other form: the same member with the value as number fields (results, or the setter's arguments after self).</summary>
    public LuaOverload FieldsForm => fieldsForm ??= makeFieldsForm!();

    internal LuaOverload WithFieldsForm(Type valueType, Func<LuaOverload> make)
    {
        FieldsType = valueType;
        makeFieldsForm = make;
        return this;
    }

    /// <summary>Sum of the argument scores, or -1 when an argument does not fit.</summary>
    public int Score(LuaState s, IntPtr L, int n)
    {
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            // The arguments from a params array's position on are its elements, taken one by one.
            bool rest = Maximum == int.MaxValue && i >= LuaParameters.Length - 1;
            var type = rest ? LuaParameters[^1].GetElementType() ?? typeof(object) : LuaParameters[i];
            int score = LuaConvert.Score(s, L, i + 1, type);
            if (score == 0) return -1;
            total += score;
        }
        return total;
    }
}
