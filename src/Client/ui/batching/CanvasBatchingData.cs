/*
 * Works out which UI graphics of a canvas would share a draw call. The constructor sorts the
 * visible graphics by depth and cuts them into runs: a run of the canvas's own graphics becomes a
 * BatchingSimular, a run of a nested canvas a child CanvasBatchingData. Each simulation waits for
 * the world rectangles of its graphics and, at the last one, groups them and calls Completed. That
 * climbs towards the root, combining each node whose parts are all ready, and the root then
 * numbers the draw calls. Until then batchings is null and the counts are 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>Whether a part of a batching analysis has its result.</summary>
public interface ICanvasBatchingReady
{
    bool IsReady();
}

/// <summary>
/// Predicts how a canvas and the nested canvases drawn with it group their visible graphics into
/// draw calls: the batches, each graphic's batch depth, the lower graphics it overlaps, and the
/// draw-call numbers across nested canvases. World rectangles arrive at each graphic's next mesh
/// rebuild (through <see cref="UIGraphicRectCollector"/>); the result is complete once
/// <see cref="IsReady"/> holds at the root. A diagnostic: nothing drawn changes.
/// </summary>
public sealed class CanvasBatchingData : ICanvasBatchingReady
{
    private readonly Canvas canvas;
    /// <summary>
    /// In draw order; an element is either a List of Graphic, which is one draw call, or a nested
    /// CanvasBatchingData.
    /// </summary>
    private List<object>? batchings;
    private Dictionary<Graphic, List<Graphic>> intersectGraphics = new();
    private readonly Dictionary<Graphic, List<Graphic>> graphicToBatching = new();
    /// <summary>
    /// The parts in draw order, which Combine keeps.
    /// </summary>
    private readonly List<ICanvasBatchingReady> waitBatchings = new();
    private readonly CanvasBatchingData? parentBatchingData;
    private Dictionary<Graphic, int> graphicBatchingDepth = new();
    private readonly HashSet<Transform> zInvalidTrans = new();
    private int dcStartI;

    public Canvas Canvas => canvas;
    public IReadOnlyList<object>? Batchings => batchings;
    public IReadOnlyDictionary<Graphic, List<Graphic>> IntersectGraphics => intersectGraphics;
    public IReadOnlyDictionary<Graphic, int> GraphicBatchingDepth => graphicBatchingDepth;
    public IReadOnlySet<Transform> ZInvalidTrans => zInvalidTrans;
    public int DcStartI => dcStartI;

    public CanvasBatchingData(Canvas canvas, CanvasBatchingData? parent)
    {
        this.canvas = canvas;
        parentBatchingData = parent;
        var taken = new SortedDictionary<int, Graphic>();
        foreach (var g in canvas.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!Visible(g) || !DrawnWith(g)) continue;
            // Keyed by depth, so the dictionary yields draw order; of two graphics with equal
            // depth the later one found replaces the earlier.
            taken[g.canvasRenderer.absoluteDepth] = g;
        }
        // The root's set already holds the graphics of nested canvases drawn with it, so only the
        // root looks for non-zero local Z; in nested nodes the set stays empty.
        if (parent is null)
            foreach (var g in taken.Values)
                for (var t = g.Transform; t is not null && t != canvas.Transform; t = t.Parent)
                    if (t.LocalPosition.Z != 0) zInvalidTrans.Add(t);
        Canvas? key = null;
        var run = new List<Graphic>();
        foreach (var g in taken.Values)
        {
            var k = KeyOf(g);
            // A change of canvas ends the run, so own graphics before and after a nested canvas
            // can't merge across it: own 0 and 1, nested 2 and 3, own 4 make three parts.
            if (run.Count > 0 && k != key) { Close(key!, run); run = new List<Graphic>(); }
            key = k;
            run.Add(g);
        }
        if (run.Count > 0) Close(key!, run);
        // With no graphics no rectangle will ever arrive to trigger completion, so it happens
        // here.
        if (waitBatchings.Count == 0) Completed();
    }

    internal static bool Visible(Graphic g) =>
        g && g.IsActiveAndEnabled && g.canvasRenderer.GetAlpha() > 0 && !g.canvasRenderer.cull
        && g.material is not null && g.materialForRendering is not null && g.mainTexture is not null;

    /// <summary>Whether a graphic is drawn as part of this canvas: its own canvas is this one or nests in it without its own sorting.</summary>
    private bool DrawnWith(Graphic g)
    {
        for (var c = g.canvas; c is not null; c = c.ParentCanvas)
        {
            // Tested before OverrideSorting, so this canvas may have its own sorting and still
            // keep its graphics.
            if (c == canvas) return true;
            if (c.OverrideSorting) return false;
        }
        return false;
    }

    /// <summary>The graphic's own canvas when it is this one, else the canvas directly below this one above it.</summary>
    private Canvas KeyOf(Graphic g)
    {
        var c = g.canvas!;
        while (c.ParentCanvas is { } p && p != canvas) c = p;
        // If this canvas is itself nested, the climb from its own graphics starts above it and
        // runs to the root without meeting it; the last case then gives this canvas back.
        return c == canvas || c.ParentCanvas == canvas ? c : canvas;
    }

    private void Close(Canvas key, List<Graphic> run)
    {
        // A nested node collects its graphics anew from its canvas; the run only fixed its place
        // in the order.
        if (key == canvas) waitBatchings.Add(new BatchingSimular(run, this));
        else waitBatchings.Add(new CanvasBatchingData(key, this));
    }

    public int DCCount => batchings is null ? 0 : batchings.Sum(e => e is CanvasBatchingData n ? n.DCCount : 1);

    /// <summary>
    /// Finds the batch by reference among this node's own elements; a batch inside a nested canvas
    /// has to be asked of that nested node.
    /// </summary>
    public int DcIndex(List<Graphic> batch)
    {
        int i = dcStartI;
        foreach (var e in batchings ?? new List<object>())
        {
            if (ReferenceEquals(e, batch)) return i;
            i += e is CanvasBatchingData n ? n.DCCount : 1;
        }
        Log.Error("DcIndex ERROR");
        return i;
    }

    /// <summary>
    /// Gives -1, with an error logged, for a graphic in no batch of this node, such as one with an
    /// empty rectangle or any before completion.
    /// </summary>
    public int DcIndex(Graphic graphic)
    {
        if (graphicToBatching.TryGetValue(graphic, out var batch)) return DcIndex(batch);
        Log.Error($"Get DcIndex(Graphic) ERROR ({graphic.GameObject.Name})");
        return -1;
    }

    public bool Valid()
    {
        if (batchings is null) return true;
        foreach (var e in batchings)
        {
            if (e is CanvasBatchingData n) { if (!n.Valid()) return false; }
            else if (e is List<Graphic> b && b.Any(g => !g)) return false;
        }
        return true;
    }

    public bool IsReady() => waitBatchings.All(w => w.IsReady());

    internal void Completed()
    {
        // Children are combined before their parent, whose numbering needs their counts. The climb
        // stops at a node still waiting, and its last part starts it again.
        for (var node = this; node is not null && node.IsReady(); node = node.parentBatchingData)
        {
            node.Combine();
            if (node.parentBatchingData is null) { node.Number(0); return; }
        }
    }

    private void Combine()
    {
        batchings = new List<object>();
        intersectGraphics = new Dictionary<Graphic, List<Graphic>>();
        graphicBatchingDepth = new Dictionary<Graphic, int>();
        foreach (var part in waitBatchings)
        {
            if (part is CanvasBatchingData n) { batchings.Add(n); continue; }
            var sim = (BatchingSimular)part;
            foreach (var batch in sim.OutpuData)
            {
                foreach (var g in batch) graphicToBatching[g] = batch;
                batchings.Add(batch);
            }
            foreach (var (g, l) in sim.IntersectGraphics) intersectGraphics[g] = l;
            foreach (var (g, d) in sim.GraphicBatchingIdx) graphicBatchingDepth[g] = d;
        }
    }

    /// <summary>
    /// For a batch, a nested canvas of two batches and another batch, the numbers are 0, then 1 and
    /// 2, then 3.
    /// </summary>
    private void Number(int i)
    {
        dcStartI = i;
        foreach (var e in batchings!)
        {
            if (e is CanvasBatchingData n) { n.Number(i); i += n.DCCount; }
            else i++;
        }
    }

    internal static RectMask2D? RectMaskOf(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is { } m) return m;
        return null;
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: 0..10 and 10..20 are
    /// apart.
    /// </summary>
    internal static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The simulation of one run of graphics of the node's own canvas.</summary>
    public sealed class BatchingSimular : ICanvasBatchingReady
    {
        private readonly SortedDictionary<int, Graphic> depthSortedGraphics = new();
        private readonly Dictionary<Graphic, Rect> worldRects = new();
        /// <summary>
        /// Graphics whose rectangle is still awaited; the simulation runs when it empties.
        /// </summary>
        private readonly HashSet<Graphic> graphicSet = new();
        private readonly CanvasBatchingData batchingData;
        private bool isReady;
        private readonly List<List<Graphic>> batchingIdxGrapList = new();
        private readonly Dictionary<Graphic, List<Graphic>> intersectGraphics = new();
        private readonly Dictionary<Graphic, int> graphicBatchingIdx = new();

        public List<List<Graphic>> OutpuData => batchingIdxGrapList;
        public Dictionary<Graphic, List<Graphic>> IntersectGraphics => intersectGraphics;
        public Dictionary<Graphic, int> GraphicBatchingIdx => graphicBatchingIdx;

        public BatchingSimular(List<Graphic> run, CanvasBatchingData node)
        {
            batchingData = node;
            foreach (var g in run)
            {
                depthSortedGraphics[g.canvasRenderer.absoluteDepth] = g;
                graphicSet.Add(g);
            }
            // Collectors are attached only once the set is full, so an early report can't empty it
            // while graphics are missing.
            foreach (var g in run) g.GameObject.AddComponent<UIGraphicRectCollector>().SetCanvasBatchingSimular(this);
        }

        public bool IsReady() => isReady;

        public void SetRect(Graphic graphic, Rect worldRect)
        {
            // Only a graphic's first report counts. An empty rectangle takes the graphic out of
            // the simulation, yet still counts as reported.
            if (!graphicSet.Remove(graphic)) return;
            if (worldRect.Width == 0 || worldRect.Height == 0) depthSortedGraphics.Remove(graphic.canvasRenderer.absoluteDepth);
            else worldRects[graphic] = worldRect;
            if (graphicSet.Count == 0) Simulate();
        }

        private void Simulate()
        {
            var keys = depthSortedGraphics.Keys.ToArray();
            for (int gi = 0; gi < keys.Length; gi++)
            {
                var g = depthSortedGraphics[keys[gi]];
                var m = g.materialForRendering;
                var tex = g.mainTexture;
                var mask = RectMaskOf(g);
                int best = int.MaxValue, depth = 0;
                var overlaps = new List<Graphic>();
                // Walks down from the nearest lower graphic, so the first overlap found sets the
                // depth and farther ones are only recorded. If B (another material) and C (A's
                // material) each overlap just A at depth 0, B gets 1 and C gets 0, and C can join
                // A.
                for (int hi = gi - 1; hi >= 0; hi--)
                {
                    var h = depthSortedGraphics[keys[hi]];
                    if (!worldRects.TryGetValue(h, out var hr) || !worldRects.TryGetValue(g, out var gr) || !Overlaps(hr, gr)) continue;
                    overlaps.Add(h);
                    int dist = keys[gi] - keys[hi];
                    if (dist < best)
                    {
                        bool same = h.materialForRendering == m && h.mainTexture == tex && RectMaskOf(h) == mask;
                        depth = graphicBatchingIdx[h] + (same ? 0 : 1);
                        best = dist;
                    }
                }
                graphicBatchingIdx[g] = depth;
                if (overlaps.Count > 0) intersectGraphics[g] = overlaps;
            }
            // Sorting by material and texture within a depth brings graphics that can merge next
            // to each other.
            var order = depthSortedGraphics.Values.OrderBy(g => graphicBatchingIdx[g])
                .ThenBy(g => g.materialForRendering.InstanceId).ThenBy(g => g.mainTexture.InstanceId)
                .ThenBy(g => g.canvasRenderer.absoluteDepth).ToList();
            Graphic? prev = null;
            foreach (var g in order)
            {
                // Batch depth is not compared, so matching neighbours from two depths merge too.
                // The mask is not a sort key, so masks alternating M1, M2, M1 give three batches.
                bool join = prev is not null && prev.materialForRendering == g.materialForRendering && prev.mainTexture == g.mainTexture && RectMaskOf(prev) == RectMaskOf(g);
                if (join) batchingIdxGrapList[^1].Add(g);
                else batchingIdxGrapList.Add(new List<Graphic> { g });
                prev = g;
            }
            // Must be set before Completed, which checks IsReady on this part.
            isReady = true;
            batchingData.Completed();
        }
    }
}
