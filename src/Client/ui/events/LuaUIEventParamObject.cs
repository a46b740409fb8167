using Engine.Core;

namespace Game;

/// <summary>An authored engine object argument.</summary>
[Engine.Scripting.LuaClass]
public sealed class LuaUIEventParamObject : ILuaUIEventParam
{
    public EngineObject? value;

    public override object? GetValue() => value;
}
