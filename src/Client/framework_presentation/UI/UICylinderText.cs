using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>Wraps its text around an upright cylinder of <see cref="radius"/> (a radius of 0 leaves it flat).</summary>
[RequireComponent(typeof(Text))]
public sealed class UICylinderText : BaseMeshEffect
{
    public float radius = 220f;

    public override void ModifyMesh(VertexHelper vh)
    {
        // No cylinder to wrap around: x / 0 would put NaN into every vertex, so the text stays flat.
        if (!IsActive() || vh.currentVertCount == 0 || radius == 0) return;
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var p = v.position;
            float a = p.X / radius;
            v.position = new System.Numerics.Vector3(radius * MathF.Sin(a), p.Y, -radius * MathF.Cos(a));
            vh.SetUIVertex(v, i);
        }
    }
}
