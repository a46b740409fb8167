namespace Engine.Scripting.Native;

/// <summary>
/// A host function reachable from Lua. <see cref="Invoke"/> returns the number of results, or a
/// negative number after pushing an error message, which the C entry then raises.
/// </summary>
internal abstract class LuaCallable
{
    protected LuaCallable(LuaState state) => State = state;

    public LuaState State { get; }

    /// <summary>Id under which the C entry finds this callable; 0 while unregistered.</summary>
    public nint Id { get; set; }

    /// <param name="argCount">Number of arguments on the stack.</param>
    public abstract int Invoke(IntPtr L, int argCount);
}
