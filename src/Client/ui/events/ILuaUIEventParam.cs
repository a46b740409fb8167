using Engine.Core;

namespace Game;

/// <summary>A component that supplies one argument of its object's Lua UI events, read at each event.</summary>
[Engine.Scripting.LuaClass]
public abstract class ILuaUIEventParam : Behaviour
{
    public abstract object? GetValue();
}
