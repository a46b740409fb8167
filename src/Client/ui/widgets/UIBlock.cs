using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>An invisible graphic that catches every pointer raycast reaching its rect: its mesh is always empty.</summary>
public sealed class UIBlock : Graphic, ICanvasRaycastFilter
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => true;
}
