namespace Engine.Scripting.Native;

/// <summary>Returns the message of the direct member call that just failed (values.lua's wrappers raise it).</summary>
internal sealed class LuaLeafErrorFunction : LuaCallable
{
    public LuaLeafErrorFunction(LuaState state) : base(state) { }

    public override int Invoke(IntPtr L, int argCount, int selfSlot)
    {
        LuaConvert.PushString(L, State.TakeLeafError());
        return 1;
    }
}
