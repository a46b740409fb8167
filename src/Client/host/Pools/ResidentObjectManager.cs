using Engine.Core;

namespace Game;

/// <summary>Parent of the objects that must survive scene changes; its object is authored where scene changes leave it.</summary>
public sealed class ResidentObjectManager : MonoSingleton<ResidentObjectManager>
{
    /// <summary>Re-parents the object under the manager's object, world position kept; null is ignored.</summary>
    public void ResidentObject(GameObject? obj)
    {
        if (!IsAlive(obj))
            return;
        obj.Transform.SetParent(Transform, true);
    }
}
