using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// Turns Lua functions into host delegates of any delegate type. The same Lua function gives the
/// same delegate for a type while that delegate lives, so a handler added with += can be removed
/// with -=. A delegate whose state has closed does nothing and returns the default value.
/// </summary>
internal sealed class LuaDelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> Makers = new();
    private static readonly MethodInfo InvokeMethod = typeof(LuaDelegateTarget).GetMethod(nameof(LuaDelegateTarget.Invoke), BindingFlags.NonPublic | BindingFlags.Instance)!;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, LuaDelegateTarget> Targets = new();

    private readonly LuaState state;
    private readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> made = new();

    public LuaDelegateFactory(LuaState state) => this.state = state;

    /// <summary>The delegate for the Lua function at idx.</summary>
    public Delegate FromLua(IntPtr L, int idx, Type delegateType)
    {
        var key = (lua_topointer(L, idx), delegateType);
        if (made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var d) && TargetOf(d) is { Function.IsAlive: true })
            return d;
        if (made.Count > 256) Prune();
        d = Create(state.MakeFunction(L, idx), delegateType);
        made[key] = new WeakReference<Delegate>(d);
        return d;
    }

    /// <summary>A delegate of <paramref name="delegateType"/> calling <paramref name="function"/>.</summary>
    public static Delegate Create(LuaFunction function, Type delegateType)
    {
        var target = new LuaDelegateTarget(function);
        var d = Makers.GetOrAdd(delegateType, BuildMaker)(target);
        Targets.AddOrUpdate(d, target);
        return d;
    }

    /// <summary>The Lua function behind a delegate the factory made, or null for other delegates.</summary>
    public static LuaDelegateTarget? TargetOf(Delegate d) => Targets.TryGetValue(d, out var t) ? t : null;

    public void Clear() => made.Clear();

    private void Prune()
    {
        foreach (var (k, w) in made.ToArray())
            if (!w.TryGetTarget(out _)) made.Remove(k);
    }

    private static Func<LuaDelegateTarget, Delegate> BuildMaker(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"delegate type {delegateType} has ref or out parameters");
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        if (invoke.ReturnType == typeof(void) && args.Length <= 4)
        {
            // No result wanted: the delegate is bound straight to the function's typed call, which
            // pushes the arguments as they are (no array, no boxing, no closure in between).
            var typed = typeof(LuaFunction).GetMethods().Single(m => m.Name == nameof(LuaFunction.Call) && m.GetParameters().Length == args.Length);
            if (args.Length > 0) typed = typed.MakeGenericMethod(args.Select(a => a.Type).ToArray());
            return t => typed.CreateDelegate(delegateType, t.Function);
        }
        var array = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
        Expression call = Expression.Call(target, InvokeMethod, array, Expression.Constant(invoke.ReturnType, typeof(Type)));
        if (invoke.ReturnType != typeof(void)) call = Expression.Convert(call, invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, call, args);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(inner, target).Compile();
    }
}
