namespace Engine.Scripting;

/// <summary>The Lua function behind a delegate made by the delegate factory.</summary>
public sealed class LuaDelegateTarget
{
    private readonly Func<string> describe;

    internal LuaDelegateTarget(LuaFunction function)
    {
        Function = function;
        describe = () => Function.State.Describe(Function);
    }

    /// <summary>The wrapped function; once it is absent (state closed) calls do nothing.</summary>
    public LuaFunction Function { get; }

    internal object? Invoke(object?[] args, Type returnType)
    {
        if (!Function.IsAlive) return returnType == typeof(void) || !returnType.IsValueType ? null : Activator.CreateInstance(returnType);
        var results = Function.Invoke(args);
        if (returnType == typeof(void)) return null;
        return LuaConvert.FirstResult(results, returnType, describe);
    }
}
