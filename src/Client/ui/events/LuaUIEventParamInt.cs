/*
 * Boxes the field's current value per call, so changes reach Lua.
 */
namespace Game;

/// <summary>An authored int argument.</summary>
[Engine.Scripting.LuaClass]
public sealed class LuaUIEventParamInt : ILuaUIEventParam
{
    public int value = 0;

    public override object? GetValue() => value;
}
