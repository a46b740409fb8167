using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>The active flags of a component's object, for scripts (methods of any component).</summary>
[LuaClass("Game.ComponentExtensions")]
public static class ComponentExtensions
{
    public static void SetObjActive(this Component component, bool active) => component.GameObject.SetActive(active);

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public static bool GetObjActive(this Component component) => component.GameObject.ActiveSelf;

    /// <summary>Whether the object and all its parents are active.</summary>
    public static bool GetObjActiveInScene(this Component component) => component.GameObject.ActiveInHierarchy;
}
