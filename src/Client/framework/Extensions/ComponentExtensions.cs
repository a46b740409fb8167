using Engine.Core;

namespace Tavrin;

/// <summary>Helpers on components, acting on the component's scene object.</summary>
public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this Component obj)
        where T : Component => obj.GameObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this Component obj, Type type) => obj.GameObject.GetOrAddComponent(type);

    public static bool HasComponent<T>(this Component obj)
        where T : Component => obj.GameObject.HasComponent<T>();

    public static bool HasComponent(this Component obj, Type type) => obj.GameObject.HasComponent(type);
}
