/*
 * Predicts how a canvas's graphics group into draw batches. UIBatchingDepthCheck gathers the
 * eligible graphics when enabled, keyed by relative depth, and hands them to a CanvasBatchingInfo,
 * which puts a rect collector on each graphic's object. The collectors call SetRect as meshes
 * rebuild, and the last outstanding report triggers Analyse, so Batches stays empty until then.
 */
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// The older batching analysis of one canvas (nested canvases left out): every overlapping lower
/// graphic counts and rect masks are not compared. The batches go to the error log.
/// </summary>
public sealed class CanvasBatchingInfo
{
    private readonly SortedDictionary<int, Graphic> depthSortedGraphics;
    private readonly Dictionary<Graphic, Rect> worldRects = new();
    private readonly HashSet<Graphic> graphicSet = new();

    /// <summary>The batches of the last analysis (for tools and tests).</summary>
    public List<List<Graphic>> Batches { get; } = new();

    public CanvasBatchingInfo(SortedDictionary<int, Graphic> graphics)
    {
        // Copied because SetRect removes entries, which must not reach the caller's map.
        depthSortedGraphics = new SortedDictionary<int, Graphic>(graphics);
        foreach (var g in graphics.Values) graphicSet.Add(g);
        // Collectors go on only after graphicSet is full; a report against a half-filled set could
        // empty it and start the analysis early.
        foreach (var g in graphics.Values) g.GameObject.AddComponent<UIGraphicRectCollector>().SetCanvasBatchingInfo(this);
    }

    public void SetRect(Graphic graphic, Rect worldRect)
    {
        // Repeated reports from one graphic stop here, so Analyse runs at most once per instance.
        if (!graphicSet.Remove(graphic)) return;
        // A graphic without area leaves the analysis but still counts as reported.
        if (worldRect.Width == 0 || worldRect.Height == 0) depthSortedGraphics.Remove(graphic.canvasRenderer.relativeDepth);
        else worldRects[graphic] = worldRect;
        if (graphicSet.Count == 0) Analyse();
    }

    private void Analyse()
    {
        var depth = new Dictionary<Graphic, int>();
        var keys = depthSortedGraphics.Keys.ToArray();
        for (int gi = 0; gi < keys.Length; gi++)
        {
            var g = depthSortedGraphics[keys[gi]];
            int d = 0;
            for (int hi = gi - 1; hi >= 0; hi--)
            {
                var h = depthSortedGraphics[keys[hi]];
                if (!worldRects.TryGetValue(h, out var hr) || !worldRects.TryGetValue(g, out var gr) || !CanvasBatchingData.Overlaps(hr, gr)) continue;
                bool same = h.materialForRendering == g.materialForRendering && h.mainTexture == g.mainTexture;
                // With A below B below C, all overlapping, and C sharing material and texture only
                // with A: A gets 0, B gets 1, and C gets max(0 + 0, 1 + 1) = 2.
                d = Math.Max(d, depth[h] + (same ? 0 : 1));
            }
            depth[g] = d;
        }
        var order = depthSortedGraphics.Values.OrderBy(g => depth[g]).ThenBy(g => g.materialForRendering.InstanceId)
            .ThenBy(g => g.mainTexture.InstanceId).ThenBy(g => g.canvasRenderer.relativeDepth).ToList();
        Batches.Clear();
        Graphic? prev = null;
        foreach (var g in order)
        {
            // Only neighbours in the order are compared, and depth is not, so the last graphic of
            // one depth and the first of the next can share a batch.
            if (prev is not null && prev.materialForRendering == g.materialForRendering && prev.mainTexture == g.mainTexture) Batches[^1].Add(g);
            else Batches.Add(new List<Graphic> { g });
            prev = g;
        }
        for (int i = 0; i < Batches.Count; i++)
        {
            Log.Error("===========BatchingIndex-[[" + i + "]]===BEGIN=============");
            for (int j = 0; j < Batches[i].Count; j++) Log.Error("idx==" + j + "||NAME=" + Batches[i][j].GameObject.Name);
        }
    }
}

/// <summary>A debug component: when enabled, analyses the batches of its graphic's canvas and logs them.</summary>
public sealed class UIBatchingDepthCheck : Behaviour
{
    [System.NonSerialized] private CanvasBatchingInfo? batchingInfo;

    public CanvasBatchingInfo? BatchingInfo => batchingInfo;

    protected override void OnEnable()
    {
        var own = GameObject.GetComponent<Graphic>();
        if (own?.canvas is not { } c) return;
        var map = new SortedDictionary<int, Graphic>();
        foreach (var g in c.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.canvas != c || g.canvasRenderer.GetAlpha() <= 0) continue;
            // Analyse reads InstanceId from both material and texture, so graphics lacking either
            // are kept out.
            if (g.material is null || g.materialForRendering is null || g.mainTexture is null) continue;
            map[g.canvasRenderer.relativeDepth] = g;
        }
        batchingInfo = new CanvasBatchingInfo(map);
    }
}
