using Engine.Core;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// Scene-object helpers of the rendering library (the framework's forms, under this namespace).
/// A null object is a null-reference error in all of them. Scripts get the by-type forms as
/// methods of scene objects.
/// </summary>
[LuaClass("Vitrel.GameObjectExtensions")]
public static class GameObjectExtensions
{
    /// <summary>The component of that type on the object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj)
        where T : Component => Tavrin.GameObjectExtensions.GetOrAddComponent<T>(Checked(obj));

    public static Component GetOrAddComponent(this GameObject obj, Type type) => Tavrin.GameObjectExtensions.GetOrAddComponent(Checked(obj), type);

    public static bool HasComponent<T>(this GameObject obj)
        where T : Component => Tavrin.GameObjectExtensions.HasComponent<T>(Checked(obj));

    public static bool HasComponent(this GameObject obj, Type type) => Tavrin.GameObjectExtensions.HasComponent(Checked(obj), type);

    /// <summary>Sets the layer of the object, then of every descendant, depth first in child order.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer) => Tavrin.GameObjectExtensions.SetLayerRecursively(Checked(obj), layer);

    private static GameObject Checked(GameObject? obj) => obj ?? throw new NullReferenceException("The scene object is null.");
}
