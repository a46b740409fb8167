namespace Engine.Scripting.Native;

/// <summary>A bound member group of one state, as Lua calls it.</summary>
internal sealed class LuaBoundFunction : LuaCallable
{
    private readonly LuaMethodGroup group;

    public LuaBoundFunction(LuaState state, LuaMethodGroup group) : base(state) => this.group = group;

    public override bool ReadsSelf => group.Overloads.Any(o => o.HasSelf);

    public override int Invoke(IntPtr L, int argCount, int selfSlot) => group.Dispatch(State, L, argCount, selfSlot);
}
