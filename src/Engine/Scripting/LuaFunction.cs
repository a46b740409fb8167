namespace Engine.Scripting;

/// <summary>
/// A Lua function held by the host. Calls through an absent reference (disposed, or of a closed
/// state) do nothing and return the default value. A Lua error raised by the function comes back
/// as a <see cref="LuaException"/>.
/// </summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference, IntPtr identity) : base(state, reference, identity) { }

    /// <summary>The global name the function was looked up by, for error messages; null when unknown.</summary>
    public string? Name { get; internal set; }

    /// <summary>Calls with any arguments and returns every result (empty when skipped).</summary>
    public object?[] Invoke(params object?[] args)
    {
        if (!IsAlive) return [];
        return State.CallRef(this, args);
    }

    public void Call()
    {
        if (!IsAlive) return;
        var top = State.BeginCall(this);
        State.EndCall(top, 0, 0);
        State.SetTop(top);
    }

    public void Call<T1>(T1 a1)
    {
        if (!IsAlive) return;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.EndCall(top, 1, 0);
        State.SetTop(top);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        if (!IsAlive) return;
        if (LuaConvert.IsPlainNumber<T1>() && LuaConvert.IsPlainNumber<T2>())
        {
            State.CallNumbers(this, 2, LuaConvert.AsDouble(a1), LuaConvert.AsDouble(a2));
            return;
        }
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.EndCall(top, 2, 0);
        State.SetTop(top);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (!IsAlive) return;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.Push(a3);
        State.EndCall(top, 3, 0);
        State.SetTop(top);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!IsAlive) return;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.Push(a3);
        State.Push(a4);
        State.EndCall(top, 4, 0);
        State.SetTop(top);
    }

    /// <summary>Calls and converts the first result to <typeparamref name="R"/>.</summary>
    public R? Invoke<R>()
    {
        if (!IsAlive) return default;
        var top = State.BeginCall(this);
        State.EndCall(top, 0, 1);
        return State.TakeResult<R>(top, this);
    }

    public R? Invoke<T1, R>(T1 a1)
    {
        if (!IsAlive) return default;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.EndCall(top, 1, 1);
        return State.TakeResult<R>(top, this);
    }

    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        if (!IsAlive) return default;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.EndCall(top, 2, 1);
        return State.TakeResult<R>(top, this);
    }

    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        if (!IsAlive) return default;
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.Push(a3);
        State.EndCall(top, 3, 1);
        return State.TakeResult<R>(top, this);
    }
}
