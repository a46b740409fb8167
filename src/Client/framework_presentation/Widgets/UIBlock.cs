using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>An invisible graphic that catches every pointer raycast reaching its rect: its mesh is always empty.</summary>
public class UIBlock : Graphic, ICanvasRaycastFilter
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;
}

/// <summary>An invisible graphic that catches pointer raycasts only inside its polygon collider.</summary>
[RequireComponent(typeof(PolygonCollider2D))]
public sealed class UIBlockPolygon : UIBlock
{
    [NonSerialized] private PolygonCollider2D? polygon;

    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        polygon ??= GameObject.GetComponent<PolygonCollider2D>();
        if (polygon is null) return false;
        var world = eventCamera is not null && eventCamera
            ? eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0))
            : new Vector3(screenPoint, 0);
        return polygon.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
