/*
 * Returns the field's current reference, so a reassigned string reaches Lua.
 */
namespace Game;

/// <summary>An authored string argument.</summary>
[Engine.Scripting.LuaClass]
public sealed class LuaUIEventParamString : ILuaUIEventParam
{
    public string value = "";

    public override object? GetValue() => value;
}
