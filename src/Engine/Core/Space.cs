namespace Engine.Core;

/// <summary>Whether a transform operation is relative to the object itself or the world.</summary>
[Engine.Scripting.LuaClass]
public enum Space
{
    World = 0,
    Self = 1,
}
