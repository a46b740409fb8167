namespace Game;

/// <summary>An argument computed in Lua at each event: the member of a Lua-driven component's table, called with the table.</summary>
[Engine.Scripting.LuaClass]
public sealed class LuaUIEventParamLuaDel : ILuaUIEventParam
{
    public LuaMonoBehaviour? paramBehaviour;
    public string paramFuncName = "";

    public override object? GetValue()
    {
        if (!paramBehaviour) return null;
        var table = paramBehaviour!.Table;
        return LuaManager.Invoke<Engine.Scripting.LuaTable?, object>(table, paramFuncName, table);
    }
}
