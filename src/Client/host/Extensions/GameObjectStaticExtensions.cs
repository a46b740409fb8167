using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Operations on several scene objects at once, for scripts.</summary>
[LuaClass]
public static class GameObjectStaticExtensions
{
    /// <summary>Sets the active flag of every object; a null array does nothing, null and destroyed entries are skipped.</summary>
    public static void SetGameObjectsActive(GameObject?[]? objs, bool active)
    {
        if (objs is null)
            return;
        foreach (var obj in objs)
            if (EngineObject.IsAlive(obj))
                obj.SetActive(active);
    }
}
