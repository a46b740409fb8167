using Engine.Core;

namespace Tavrin;

/// <summary>Helpers on scene objects.</summary>
public static class GameObjectExtensions
{
    /// <summary>The object's first component of type T; a new one added when there is none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj)
        where T : Component => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>The object's first component of the type; a new one added when there is none.</summary>
    public static Component GetOrAddComponent(this GameObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);

    public static bool HasComponent<T>(this GameObject obj)
        where T : Component => EngineObject.IsAlive(obj.GetComponent<T>());

    public static bool HasComponent(this GameObject obj, Type type) => EngineObject.IsAlive(obj.GetComponent(type));

    /// <summary>Sets the layer of the object and of every object below it, depth first.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer)
    {
        obj.Layer = layer;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetLayerRecursively(layer);
    }
}
