using Engine.Core;

namespace Engine.Scripting;

/// <summary>
/// Component access by class name for scripts, which have no host type objects:
/// go:GetComponent("Transform"), go:AddComponent("LuaTicker"). The name is a bound Lua class name.
/// </summary>
[LuaClass]
public static class GameObjectLuaExtensions
{
    public static Component? GetComponent(this GameObject gameObject, string className) =>
        LuaBinder.FindType(className) is { } t ? gameObject.GetComponent(t) : null;

    public static Component? AddComponent(this GameObject gameObject, string className) =>
        gameObject.AddComponent(LuaBinder.FindType(className) is { } t && typeof(Component).IsAssignableFrom(t)
            ? t
            : throw new ArgumentException($"AddComponent: \"{className}\" is no bound component class"));

    public static Component? GetComponent(this Component component, string className) => component.GameObject.GetComponent(className);
}
