using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.UI;

/// <summary>
/// Draws one copy of the graphic behind it, moved by <see cref="effectDistance"/> and tinted with
/// <see cref="effectColor"/> (times each vertex's alpha with <see cref="useGraphicAlpha"/>).
/// Subclasses build more copies with <see cref="ApplyShadow"/>.
/// </summary>
[Engine.Scripting.LuaClass]
public class Shadow : BaseMeshEffect
{
    [SerializeField] private Color _effectColor = new(0, 0, 0, 0.5f);
    [SerializeField] private Vector2 _effectDistance = new(1, -1);
    [SerializeField] private bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { _effectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; graphic?.SetVerticesDirty(); } }
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    /// <summary>
    /// For each vertex in [start, end): appends an unchanged copy at the end of the list, then moves
    /// the vertex by (x, y) and gives it the shadow colour.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        int needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.position += new Vector3(x, y, 0);
            var c = color;
            if (_useGraphicAlpha) c.A = (byte)(c.A * verts[i].color.A / 255);
            v.color = c;
            verts[i] = v;
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var list = new List<UIVertex>();
        vh.GetUIVertexStream(list);
        ApplyShadow(list, _effectColor, 0, list.Count, _effectDistance.X, _effectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
    }
}
