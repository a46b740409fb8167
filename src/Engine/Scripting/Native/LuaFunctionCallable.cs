namespace Engine.Scripting.Native;

/// <summary>A host function of the room itself, written as a plain delegate over the Lua stack.</summary>
internal sealed class LuaFunctionCallable : LuaCallable
{
    private readonly Func<IntPtr, int> body;

    public LuaFunctionCallable(LuaState state, Func<IntPtr, int> body) : base(state) => this.body = body;

    public override int Invoke(IntPtr L, int argCount, int selfSlot) => body(L);
}
