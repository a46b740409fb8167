namespace Engine.Scenes;

/// <summary>Single replaces every loaded scene; additive loads beside them.</summary>
[Engine.Scripting.LuaClass]
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
