/*
 * Measures a graphic from the vertices of its mesh. ModifyMesh takes their local bounds, carries
 * the corners into world space and passes the enclosing axis-aligned rectangle to whichever
 * analysis was set; LateUpdate then removes the component. The target must be set before the
 * rebuild, since the first pass raises destroyFlag even with nothing to report to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// A temporary mesh effect that reports its graphic's world rectangle to a batching analysis at
/// the next mesh rebuild, leaves the vertices as they are, and then removes itself.
/// </summary>
public sealed class UIGraphicRectCollector : BaseMeshEffect, IAlwaysModifies
{
    [System.NonSerialized] private CanvasBatchingInfo? canvasBatchingInfo;
    [System.NonSerialized] private CanvasBatchingData.BatchingSimular? batchingSimular;
    [System.NonSerialized] private bool destroyFlag;

    public void SetCanvasBatchingInfo(CanvasBatchingInfo info) => canvasBatchingInfo = info;
    public void SetCanvasBatchingSimular(CanvasBatchingData.BatchingSimular simulation) => batchingSimular = simulation;

    public override void ModifyMesh(VertexHelper vh)
    {
        // Further rebuilds before LateUpdate must not report again.
        if (destroyFlag) return;
        var list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        // An empty mesh keeps this zero rectangle: its corners map to one point, so the reported
        // size is zero.
        Rect local = default;
        if (list.Count > 0)
        {
            // Starting from the first vertex keeps the origin out: x values 10 to 30 give 10..30,
            // not 0..30.
            float x0 = list[0].position.X, y0 = list[0].position.Y, x1 = x0, y1 = y0;
            foreach (var v in list)
            {
                x0 = MathF.Min(x0, v.position.X); x1 = MathF.Max(x1, v.position.X);
                y0 = MathF.Min(y0, v.position.Y); y1 = MathF.Max(y1, v.position.Y);
            }
            local = Rect.MinMax(x0, y0, x1, y1);
        }
        ListPool<UIVertex>.Release(list);
        // Rotation makes all four corners necessary: a 2 by 2 square turned 45 degrees spans about
        // 2.83 each way.
        Span<Vector3> corners = [new(local.XMin, local.YMin, 0), new(local.XMin, local.YMax, 0), new(local.XMax, local.YMax, 0), new(local.XMax, local.YMin, 0)];
        float wx0 = float.MaxValue, wy0 = float.MaxValue, wx1 = float.MinValue, wy1 = float.MinValue;
        foreach (var c in corners)
        {
            var w = Transform.TransformPoint(c);
            wx0 = MathF.Min(wx0, w.X); wx1 = MathF.Max(wx1, w.X);
            wy0 = MathF.Min(wy0, w.Y); wy1 = MathF.Max(wy1, w.Y);
        }
        var world = Rect.MinMax(wx0, wy0, wx1, wy1);
        var g = GameObject.GetComponent<Graphic>()!;
        canvasBatchingInfo?.SetRect(g, world);
        batchingSimular?.SetRect(g, world);
        destroyFlag = true;
    }

    protected override void LateUpdate() { if (destroyFlag) Destroy(this); }
}
