using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>
/// How skill features put an object at an anchor: attached (a child of the anchor with identity
/// local rotation, the offset as local position and unit scale), or placed (the anchor's world
/// rotation, and the offset in the anchor's local space as world position).
/// </summary>
internal static class SkillPlacement
{
    public static void Place(Transform obj, Transform anchor, Vector3 offset, bool attach)
    {
        if (attach)
        {
            obj.SetParent(anchor, false);
            obj.LocalRotation = Quaternion.Identity;
            obj.LocalPosition = offset;
            obj.LocalScale = Vector3.One;
        }
        else
        {
            obj.Rotation = anchor.Rotation;
            obj.Position = anchor.TransformPoint(offset);
        }
    }
}
