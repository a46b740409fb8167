using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Operations on scene objects that scripts call as methods of the object.</summary>
[LuaClass("Game.GameObjectExtensions")]
public static class GameObjectExtensions
{
    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void ResetTransform(this GameObject obj)
    {
        var transform = obj.Transform;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
