using Engine.Core;

namespace Engine.UI;

/// <summary>One hit of a UI raycast: the object, the raycaster that found it, and the ordering values.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public GraphicRaycaster? module;
    public int sortingOrder;
    public int depth;
    public System.Numerics.Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null && module is not null;
}
