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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Call<T1>(T1 a1)
    {
        if (!IsAlive) return;
        if (LuaConvert.IsPlainNumber<T1>())
        {
            State.CallNumbers(this, 1, LuaConvert.AsDouble(a1), 0);
            return;
        }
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
        if (LuaConvert.IsPlainNumber<T1>() && LuaConvert.IsPlainNumber<T2>() && LuaConvert.IsPlainNumber<T3>())
        {
            State.CallNumbers(this, 3, LuaConvert.AsDouble(a1), LuaConvert.AsDouble(a2), LuaConvert.AsDouble(a3));
            return;
        }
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
        if (LuaConvert.IsPlainNumber<T1>() && LuaConvert.IsPlainNumber<T2>() && LuaConvert.IsPlainNumber<T3>() && LuaConvert.IsPlainNumber<T4>())
        {
            State.CallNumbers(this, 4, LuaConvert.AsDouble(a1), LuaConvert.AsDouble(a2), LuaConvert.AsDouble(a3), LuaConvert.AsDouble(a4));
            return;
        }
        var top = State.BeginCall(this);
        State.Push(a1);
        State.Push(a2);
        State.Push(a3);
        State.Push(a4);
        State.EndCall(top, 4, 0);
        State.SetTop(top);
    }

    /// <summary>
    /// Starts a run of calls of this function (see <see cref="LuaCallRun"/>); an inactive run when
    /// the reference is absent.
    /// </summary>
    public LuaCallRun BeginRun() => IsAlive ? new LuaCallRun(this, State.BeginRun(this)) : default;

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

/// <summary>
/// Many calls in a row of one Lua function with two numbers and no results, each a protected call
/// as <see cref="LuaFunction.Call{T1, T2}"/> makes: the function and the error handler stay on the
/// Lua stack for the run instead of being looked up for every call. Between the calls the caller
/// may run any host code, calls into Lua included (they use the stack above the run). A call that
/// raises a Lua error ends the run (the error comes back as a <see cref="LuaException"/>); otherwise
/// <see cref="End"/> ends it. Calls once the function's reference is absent do nothing.
/// </summary>
public readonly struct LuaCallRun
{
    private readonly int top;

    internal LuaCallRun(LuaFunction function, int top)
    {
        Function = function;
        this.top = top;
    }

    /// <summary>The function the run calls; null for an inactive run.</summary>
    public LuaFunction? Function { get; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Call(double a, double b)
    {
        var f = Function;
        if (f is null || !f.IsAlive) return;
        f.State.CallInRun(top, a, b);
    }

    /// <summary>Takes the function off the stack; a second call, or one after a failed call, does nothing more.</summary>
    public void End() => Function?.State.EndRun(top);
}
