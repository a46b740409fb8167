using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>Mirrors its graphic about the rect's centre, on every mesh pass whether or not it is enabled.</summary>
public sealed class UIFlippable : BaseMeshEffect, IAlwaysModifies
{
    public bool horizontal;
    public bool veritical;

    /// <summary>Stored only; the graphic shows it at its next mesh rebuild.</summary>
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => veritical; set => veritical = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var centre = rt.Rect.Center;
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var p = v.position;
            if (horizontal) p.X += 2 * (centre.X - p.X);
            if (veritical) p.Y += 2 * (centre.Y - p.Y);
            v.position = p;
            vh.SetUIVertex(v, i);
        }
    }
}
