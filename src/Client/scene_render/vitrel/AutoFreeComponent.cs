using Engine.Core;

namespace Vitrel;

/// <summary>Holds a component and forgets it once the scene object that carried it is destroyed.</summary>
public struct AutoFreeComponent<T>
    where T : Component
{
    public GameObject? comObj;
    public T? component;

    public AutoFreeComponent(T? val)
    {
        comObj = null;
        component = null;
        Set(val);
    }

    public void Set(T? value)
    {
        component = value;
        comObj = EngineObject.IsAlive(value) ? value.GameObject : null;
    }

    /// <summary>The component, or null (and cleared) once its object is gone.</summary>
    public T? Get()
    {
        if (!EngineObject.IsAlive(comObj))
        {
            component = null;
            return null;
        }
        return component;
    }
}
