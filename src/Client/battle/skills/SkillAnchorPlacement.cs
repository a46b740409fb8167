using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>
/// How skill objects stand at an anchor: attached ones hang under it (identity rotation, the offset
/// as local position, unit scale); the others stay where they are in the hierarchy and take the
/// anchor's rotation and the offset's world position in the anchor's space.
/// </summary>
public static class SkillAnchorPlacement
{
    public static void Place(Transform obj, Transform anchor, bool attach, Vector3 offset)
    {
        if (attach)
        {
            obj.SetParent(anchor, false);
            obj.LocalRotation = Quaternion.Identity;
            obj.LocalPosition = offset;
            obj.LocalScale = Vector3.One;
            return;
        }
        obj.Rotation = anchor.Rotation;
        obj.Position = anchor.TransformPoint(offset);
    }
}
