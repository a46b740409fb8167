using System.Numerics;
using Engine.Core;

namespace Tavrin;

/// <summary>Helpers on transforms.</summary>
public static class TransformExtensions
{
    public static void SetPosition(this Transform transform, float x, float y, float z) => transform.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(this Transform transform, float x, float y, float z) => transform.LocalPosition = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform transform, float x, float y, float z) => transform.LocalScale = new Vector3(x, y, z);

    /// <summary>
    /// Follows the "/"-separated path from the transform, each part selecting the first direct
    /// child of exactly that name; null as soon as a part finds none.
    /// </summary>
    public static Transform? FindHard(this Transform transform, string path)
    {
        Transform? current = transform;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first pre-order search, starting with the transform itself, for exactly that name.</summary>
    public static Transform? FindByName(this Transform transform, string name)
    {
        if (transform.Name == name)
            return transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).FindByName(name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
