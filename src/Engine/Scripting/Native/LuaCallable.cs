namespace Engine.Scripting.Native;

/// <summary>
/// A host function reachable from Lua. <see cref="Invoke"/> returns the number of results, or a
/// negative number after pushing an error message, which the C entry then raises.
/// </summary>
internal abstract class LuaCallable
{
    protected LuaCallable(LuaState state) => State = state;

    public LuaState State { get; }

    /// <summary>Whether the call reads a host object at argument 1 (the C entry then finds its slot).</summary>
    public virtual bool ReadsSelf => false;

    /// <summary>Id under which the C entry finds this callable; 0 while unregistered.</summary>
    public nint Id { get; set; }

    /// <param name="argCount">Number of arguments on the stack.</param>
    /// <param name="selfSlot">Object-table slot of the host object at argument 1, or 0 when that is none.</param>
    public abstract int Invoke(IntPtr L, int argCount, int selfSlot);
}
