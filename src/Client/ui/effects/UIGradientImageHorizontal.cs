using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// A rectangle filled with a horizontal gradient from <see cref="left"/> through the stops of
/// <see cref="splits"/> (in array order, unsorted) to <see cref="right"/>, times the graphic's colour.
/// It has no texture of its own (plain white), so only the vertex colours show.
/// </summary>
public class UIGradientImageHorizontal : MaskableGraphic
{
    [Serializable]
    public class SplitsLine
    {
        public Color color = new(0, 0, 0, 0);
        /// <summary>The stop's position as a fraction of the width, 0 at the left edge.</summary>
        public float per;
    }

    public Color left = new(0, 0, 0, 0);
    public Color right = new(0, 0, 0, 0);
    public SplitsLine[]? splits;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        float x0 = r.X, y0 = r.Y, x1 = x0 + r.Width, y1 = y0 + r.Height;
        var c = color;
        void Pair(float x, Color stop, float u)
        {
            Color32 vc = stop * c;
            vh.AddVert(new UIVertex(new Vector3(x, y0, 0), vc, new Vector2(u, 0)));
            vh.AddVert(new UIVertex(new Vector3(x, y1, 0), vc, new Vector2(u, 1)));
        }
        Pair(x0, left, 0);
        int count = splits?.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            var s = splits![i] ?? new SplitsLine();
            Pair(x0 + (x1 - x0) * s.per, s.color, s.per);
        }
        Pair(x1, right, 1);
        for (int k = 0; k <= count; k++)
        {
            vh.AddTriangle(2 * k, 2 * k + 1, 2 * k + 2);
            vh.AddTriangle(2 * k + 1, 2 * k + 3, 2 * k + 2);
        }
    }
}
