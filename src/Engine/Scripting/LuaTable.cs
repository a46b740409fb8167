namespace Engine.Scripting;

/// <summary>
/// A Lua table held by the host: raw field access and calls of its members by name. Calls
/// through an absent reference do nothing and return the default value.
/// </summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference, IntPtr identity) : base(state, reference, identity) { }

    /// <summary>The raw value under <paramref name="key"/> (no metamethods), converted.</summary>
    public object? this[string key]
    {
        get => IsAlive ? State.RawGet(this, key) : null;
        set { if (IsAlive) State.RawSet(this, key, value); }
    }

    /// <summary>The raw value under an integer key.</summary>
    public object? this[int index]
    {
        get => IsAlive ? State.RawGet(this, index) : null;
        set { if (IsAlive) State.RawSet(this, index, value); }
    }

    /// <summary>The function stored under <paramref name="member"/>, or null when there is none (not logged).</summary>
    public LuaFunction? GetFunction(string member) => IsAlive ? State.RawGet(this, member) as LuaFunction : null;

    /// <summary>The table stored under <paramref name="member"/>, or null when there is none (not logged).</summary>
    public LuaTable? GetTable(string member) => IsAlive ? State.RawGet(this, member) as LuaTable : null;

    /// <summary>Number of array entries (the length operator without metamethods).</summary>
    public int Length => IsAlive ? State.RawLength(this) : 0;

    /// <summary>
    /// Calls the member <paramref name="member"/> (looked up as Lua does, metatables included)
    /// with the arguments as given (no self). Calling a member the table lacks is a Lua error.
    /// </summary>
    public object?[] Call(string member, params object?[] args) => IsAlive ? State.CallMember(this, member, false, args) : [];

    /// <summary>
    /// Like <see cref="Call"/>, but a member the table lacks (nil, looked up as Lua does) is
    /// skipped without an error. A Lua error raised inside the member still reaches the caller.
    /// </summary>
    public object?[] CallIfPresent(string member, params object?[] args) => IsAlive ? State.CallMember(this, member, false, args, optional: true) : [];

    /// <summary>Calls the member as a method: the table itself is passed first.</summary>
    public object?[] CallMethod(string member, params object?[] args) => IsAlive ? State.CallMember(this, member, true, args) : [];

    /// <summary>Calls the member as a method and converts its first result.</summary>
    public R? InvokeMethod<R>(string member, params object?[] args)
    {
        if (!IsAlive) return default;
        return LuaConvert.FirstResult<R>(State.CallMember(this, member, true, args), $"the Lua member '{member}'");
    }

    /// <summary>The table's keys and values (raw traversal), converted.</summary>
    public List<KeyValuePair<object, object?>> Entries() => IsAlive ? State.RawEntries(this) : [];
}
