namespace Engine.Scripting.Native;

/// <summary>A bound member group of one state, as Lua calls it.</summary>
internal sealed class LuaBoundFunction : LuaCallable
{
    private readonly LuaMethodGroup group;

    public LuaBoundFunction(LuaState state, LuaMethodGroup group) : base(state) => this.group = group;

    public override int Invoke(IntPtr L, int argCount) => group.Dispatch(State, L, argCount);
}
