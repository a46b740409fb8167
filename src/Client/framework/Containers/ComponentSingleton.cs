using Engine.Core;

namespace Tavrin;

/// <summary>
/// Self-creating component singleton: the first <see cref="Instance"/> read without a live
/// instance makes a persistent scene object named after T carrying one T.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : ComponentSingleton<T>
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            CheckInstance();
            return instance!;
        }
    }

    /// <summary>Whether the slot holds a live component; a destroyed one counts as absent.</summary>
    public static bool InstanceExisted => IsAlive(instance);

    public static void CheckInstance()
    {
        if (IsAlive(instance))
            return;
        var go = new GameObject(typeof(T).Name);
        var component = go.AddComponent<T>();
        KeepAcrossSceneLoads(go);
        instance = component;
    }

    /// <summary>Empties the slot when the registered instance is the one destroyed.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Destroys the instance's object at once when an instance is live.</summary>
    protected override void OnApplicationQuit()
    {
        if (IsAlive(instance))
            DestroyImmediate(instance.GameObject);
    }
}
