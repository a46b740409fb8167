using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Helpers on components, acting on the component's scene object. The by-type forms are methods
/// of every component for scripts: <c>c:GetOrAddComponent(MeshRenderer)</c>, <c>c:HasComponent('Light')</c>.
/// </summary>
[LuaClass("Tavrin.ComponentExtensions")]
public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this Component obj)
        where T : Component => obj.GameObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this Component obj, Type type) => obj.GameObject.GetOrAddComponent(type);

    public static bool HasComponent<T>(this Component obj)
        where T : Component => obj.GameObject.HasComponent<T>();

    public static bool HasComponent(this Component obj, Type type) => obj.GameObject.HasComponent(type);
}
