namespace Engine.Scripting;

/// <summary>
/// The overloads of one member name. The call picks the overload by argument count and by the
/// Lua types of the arguments; a failed conversion or a host exception becomes a Lua error.
/// </summary>
internal sealed class LuaMethodGroup
{
    private LuaOverload[] overloads;

    public LuaMethodGroup(string owner, string name, params LuaOverload[] overloads)
    {
        Owner = owner;
        Name = name;
        this.overloads = overloads;
    }

    public string Owner { get; }

    public string Name { get; }

    public IReadOnlyList<LuaOverload> Overloads => overloads;

    public void Add(LuaOverload overload)
    {
        overloads = [.. overloads, overload];
        fieldsForm = null;
    }

    private LuaMethodGroup? fieldsForm;

    /// <summary>
    /// The engine value type every overload returns (or, for a setter, takes) when all of them
    /// have the form that passes it as number fields; else null.
    /// </summary>
    public Type? FieldsType
    {
        get
        {
            var t = overloads[0].FieldsType;
            foreach (var o in overloads)
                if (o.FieldsType != t) return null;
            return t;
        }
    }

    /// <summary>The same member with every overload in its number-fields form (only when <see cref="FieldsType"/> is set).</summary>
    public LuaMethodGroup FieldsForm => fieldsForm ??= new LuaMethodGroup(Owner, Name, overloads.Select(o => o.FieldsForm).ToArray());

    public int Dispatch(LuaState s, IntPtr L, int n, int selfSlot)
    {
        var chosen = overloads.Length == 1 && overloads[0].Accepts(n) ? overloads[0] : Choose(s, L, n);
        try
        {
            return chosen.Invoker(s, L, n, selfSlot);
        }
        catch (LuaArgumentException e) when (e.Index > 0)
        {
            throw new LuaArgumentException(e.Index, e.Expected, e.Got, $"{Owner}.{Name}");
        }
        catch (InvalidCastException e)
        {
            throw new LuaArgumentException($"{Owner}.{Name}: {e.Message}");
        }
    }

    /// <summary>The Lua error message of an exception the member threw, as <see cref="Dispatch"/> would raise it.</summary>
    internal string Explain(Exception e) => Native.LuaHostFunctions.MessageOf(e switch
    {
        LuaArgumentException a when a.Index > 0 => new LuaArgumentException(a.Index, a.Expected, a.Got, $"{Owner}.{Name}"),
        InvalidCastException c => new LuaArgumentException($"{Owner}.{Name}: {c.Message}"),
        _ => e,
    });

    private LuaOverload Choose(LuaState s, IntPtr L, int n)
    {
        LuaOverload? best = null;
        int bestScore = -1;
        foreach (var o in overloads)
        {
            if (!o.Accepts(n)) continue;
            int score = o.Score(s, L, n);
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        return best ?? throw new LuaArgumentException($"invalid arguments to method: {Owner}.{Name}");
    }
}
