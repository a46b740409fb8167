/*
 * Builds the outline in one pooled vertex list, running ApplyShadow once per offset on the block
 * the previous pass appended.
 */
using Engine.UI;

namespace Game;

/// <summary>An outline of eight shadow copies around the graphic, drawn under the unshifted source.</summary>
public class UIOutline8 : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        int n = list.Count;
        // Eight shadows and the source need nine blocks: 6 vertices grow to 54, and reserving that
        // up front avoids repeated reallocation.
        if (list.Capacity < n * 9) list.Capacity = n * 9;
        float dx = effectDistance.X, dy = effectDistance.Y;
        var c = Engine.Maths.Color32.FromColor(effectColor);
        ReadOnlySpan<(float, float)> offsets = [(dx, dy), (dx, 0), (dx, -dy), (0, -dy), (-dx, -dy), (-dx, 0), (-dx, dy), (0, dy)];
        int start = 0;
        foreach (var (x, y) in offsets)
        {
            int end = list.Count;
            ApplyShadow(list, c, start, start + n, x, y);
            start = end;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
    }
}
