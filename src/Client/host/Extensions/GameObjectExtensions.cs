using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Transform values, hierarchy, cloning and child lookup of a scene object, for scripts (methods
/// of the object). Values go in as plain numbers so scripts make no vector objects per call.
/// </summary>
[LuaClass("Game.GameObjectExtensions")]
public static class GameObjectExtensions
{
    public static Vector3 GetLocalPosition(this GameObject obj) => obj.Transform.LocalPosition;

    public static void SetLocalPosition(this GameObject obj, float x, float y, float z) => obj.Transform.LocalPosition = new Vector3(x, y, z);

    public static Vector3 GetPosition(this GameObject obj) => obj.Transform.Position;

    public static void SetPosition(this GameObject obj, float x, float y, float z) => obj.Transform.Position = new Vector3(x, y, z);

    /// <summary>The world position as three numbers.</summary>
    public static void GetPositionEx(this GameObject obj, out float x, out float y, out float z)
    {
        var p = obj.Transform.Position;
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    public static Quaternion GetLocalRotation(this GameObject obj) => obj.Transform.LocalRotation;

    public static void SetLocalRotation(this GameObject obj, float x, float y, float z, float w) => obj.Transform.LocalRotation = new Quaternion(x, y, z, w);

    public static Quaternion GetRotation(this GameObject obj) => obj.Transform.Rotation;

    public static void SetRotation(this GameObject obj, float x, float y, float z, float w) => obj.Transform.Rotation = new Quaternion(x, y, z, w);

    public static Vector3 GetLocalEulerAngles(this GameObject obj) => obj.Transform.LocalEulerAngles;

    public static void SetLocalEulerAngles(this GameObject obj, float x, float y, float z) => obj.Transform.LocalEulerAngles = new Vector3(x, y, z);

    public static Vector3 GetEulerAngles(this GameObject obj) => obj.Transform.EulerAngles;

    public static void SetEulerAngles(this GameObject obj, float x, float y, float z) => obj.Transform.EulerAngles = new Vector3(x, y, z);

    public static Vector3 GetLocalScale(this GameObject obj) => obj.Transform.LocalScale;

    public static void SetLocalScale(this GameObject obj, float x, float y, float z) => obj.Transform.LocalScale = new Vector3(x, y, z);

    public static Vector3 GetForward(this GameObject obj) => obj.Transform.Forward;

    /// <summary>Turns the object so that its forward axis points along the vector.</summary>
    public static void SetForward(this GameObject obj, float x, float y, float z) => obj.Transform.Forward = new Vector3(x, y, z);

    /// <summary>The parent object, or null at the top of the hierarchy.</summary>
    public static GameObject? GetParent(this GameObject obj) => obj.Transform.Parent?.GameObject;

    public static void SetParent(this GameObject obj, GameObject? parent, bool worldPositionStays) =>
        obj.Transform.SetParent(parent is null ? null : parent.Transform, worldPositionStays);

    /// <summary>A copy of the object with its children and components, placed under the parent as <see cref="SetParent"/> places.</summary>
    public static GameObject Clone(this GameObject obj, GameObject? parent, bool worldPositionStays) =>
        EngineObject.Instantiate(obj, parent is null ? null : parent.Transform, worldPositionStays);

    public static void SetAsFirstSibling(this GameObject obj) => obj.Transform.SetAsFirstSibling();

    public static void SetAsLastSibling(this GameObject obj) => obj.Transform.SetAsLastSibling();

    public static void SetSiblingIndex(this GameObject obj, int index) => obj.Transform.SetSiblingIndex(index);

    public static int GetSiblingIndex(this GameObject obj) => obj.Transform.GetSiblingIndex();

    /// <summary>Turns the object by Euler angles (degrees) about its own axes.</summary>
    public static void Rotate(this GameObject obj, float x, float y, float z) => obj.Transform.Rotate(x, y, z);

    /// <summary>Turns the object by an angle (degrees) about an axis given in its own space.</summary>
    public static void Rotate(this GameObject obj, float x, float y, float z, float angle) => obj.Transform.Rotate(new Vector3(x, y, z), angle);

    /// <summary>The direct child of that name, or the object a "/"-separated path of child names reaches; null when none.</summary>
    public static GameObject? FindChild(this GameObject obj, string name) => obj.Transform.Find(name)?.GameObject;

    /// <summary>Local position zero, local rotation identity, local scale one; a UI rectangle also gets its anchors centred (maximum, then minimum).</summary>
    public static void ResetTransform(this GameObject obj)
    {
        var transform = obj.Transform;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        if (obj.GetComponent<Engine.UI.RectTransform>() is { } rect)
        {
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
        }
    }
}
