/*
 * Boxes the field's current value at each call, so changes reach Lua.
 */
namespace Game;

/// <summary>An authored bool argument.</summary>
[Engine.Scripting.LuaClass]
public sealed class LuaUIEventParamBool : ILuaUIEventParam
{
    public bool value = false;

    public override object? GetValue() => value;
}
