using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// A vertical two-colour gradient drawn per triangle: each triangle's lowest vertex takes the bottom
/// colour and its highest the top colour, shifted by <c>_colorScale</c>. The graphic's own colour is
/// replaced.
/// </summary>
[Engine.Scripting.LuaClass]
public class UIGraphicGradient : BaseMeshEffect
{
    [SerializeField] private Color _topColor = Color.White;
    [SerializeField] private Color _buttomColor = Color.White;
    [SerializeField] private float _colorScale;

    /// <summary>Stored only; the graphic shows it at its next mesh rebuild.</summary>
    public Color topColor { get => _topColor; set => _topColor = value; }
    public Color buttomColor { get => _buttomColor; set => _buttomColor = value; }
    [Engine.Scripting.LuaHide] public float colorScale { get => _colorScale; set => _colorScale = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        Gradients.PerTriangle(list, axis: 1, _buttomColor, _topColor, _colorScale);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
    }
}

/// <summary>The horizontal twin of <see cref="UIGraphicGradient"/>: left colour at each triangle's leftmost vertex, right at its rightmost.</summary>
public class UIGraphicGradientHorizontal : BaseMeshEffect
{
    [SerializeField] private Color _rightColor = Color.White;
    [SerializeField] private Color _leftColor = Color.White;
    [SerializeField] private float _colorScale;

    public Color rightColor { get => _rightColor; set => _rightColor = value; }
    public Color leftColor { get => _leftColor; set => _leftColor = value; }
    [Engine.Scripting.LuaHide] public float colorScale { get => _colorScale; set => _colorScale = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        Gradients.PerTriangle(list, axis: 0, _leftColor, _rightColor, _colorScale);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
    }
}

internal static class Gradients
{
    /// <summary>Colours every triangle of a stream from <paramref name="low"/> (t = 0) to <paramref name="high"/> (t = 1) along an axis.</summary>
    public static void PerTriangle(List<UIVertex> verts, int axis, Color low, Color high, float shift)
    {
        if (verts.Count < 3) return;
        int triangles = verts.Count / 3;
        for (int tri = 0; tri < triangles; tri++)
        {
            int f = tri * 3;
            float a = Coord(verts[f], axis), b = Coord(verts[f + 1], axis), c = Coord(verts[f + 2], axis);
            float min = MathF.Min(a, MathF.Min(b, c)), max = MathF.Max(a, MathF.Max(b, c));
            float range = max - min;
            for (int k = 0; k < 3; k++)
            {
                var v = verts[f + k];
                float t = range > 0 ? (Coord(v, axis) - min) / range : 0;
                t = Math.Clamp(t + shift, 0f, 1f);
                v.color = Color32.FromColor(new Color(Lerp(low.R, high.R, t), Lerp(low.G, high.G, t), Lerp(low.B, high.B, t), Lerp(low.A, high.A, t)));
                verts[f + k] = v;
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Coord(in UIVertex v, int axis) => axis == 0 ? v.position.X : v.position.Y;
}
