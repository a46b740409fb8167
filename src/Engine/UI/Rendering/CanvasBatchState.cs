/*
 * Collects the graphics below one sorting canvas, decides which of them can share a draw and
 * merges their geometry into reusable batches in canvas space. Update is the way in: Walk fills
 * _entries through Describe, Same compares them with the previous walk, and only a difference or
 * Dirty leads to Rebuild. Rebuild keeps the entries worth drawing in _drawn; AssignDepths, the
 * sort and BuildBatches must then run in that order, since each reads what the one before left.
 * CanvasDrawer reads the result through BatchCount and BatchAt. Entries are structs in a list, so
 * a step that fills in a field has to store its copy back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The batches of one sorting canvas. Each canvas stage walks the canvas's tree (nested sorting
/// canvases left out) and compares what it finds with the last walk; only a change rebuilds.
/// Rebuild: every graphic sits one batch depth above the nearest lower graphic its rectangle
/// overlaps, or at that graphic's depth when both share material, texture and clip; graphics
/// are then ordered by depth, material, texture and clip and neighbours that share all three
/// merge into one draw. A rect mask culls graphics wholly outside its rectangle.
/// </summary>
internal sealed class CanvasBatchState
{
    /// <summary>
    /// One draw found by the walk. Bounds, Depth and Order are results of a rebuild, not of the
    /// walk, so Same does not compare them.
    /// </summary>
    internal struct Entry
    {
        public Graphic Graphic;
        /// <summary>
        /// Null for the graphic's own draw. Set on the extra entry that follows a mask's children,
        /// which draws the same mesh again with the unmask material and must leave the graphic's
        /// renderer state alone.
        /// </summary>
        public Mask? Unmask;
        public Matrix4x4 Matrix;
        public float Alpha;
        public Color Tint;
        public int Version;
        public Material Material;
        public Texture Texture;
        public bool Clipped;
        public Rect ClipRect;
        public Vector2 Softness;
        /// <summary>
        /// 0 for the sorting canvas, then 1, 2 and so on for nested canvases in walk order; picks
        /// the counter that relativeDepth comes from.
        /// </summary>
        public int CanvasIndex;
        // Filled by the rebuild.
        public Rect Bounds;
        public int Depth;
        /// <summary>
        /// Position in _drawn before the sort, which is walk order; the sort falls back on it for
        /// ties.
        /// </summary>
        public int Order;
    }

    public bool Dirty = true;
    private List<Entry> _entries = new(), _previous = new();
    /// <summary>
    /// Indices into _entries, in walk order until Rebuild sorts them into drawing order.
    /// </summary>
    private readonly List<int> _drawn = new();
    private readonly List<UIBatch> _batches = new();
    /// <summary>
    /// Only this many leading items of _batches belong to the current build; the ones behind are
    /// kept so their meshes and arrays can be used again.
    /// </summary>
    private int _batchCount;
    /// <summary>
    /// Maps a cell to the positions in _drawn of the entries touching it. Positions are added in
    /// rising order, which the search in AssignDepths relies on.
    /// </summary>
    private readonly Dictionary<long, List<int>> _grid = new();
    private readonly List<List<int>> _gridLists = new();
    /// <summary>
    /// Positions of entries covering too many cells to be worth entering in the grid, also rising.
    /// </summary>
    private readonly List<int> _big = new();
    private readonly List<Graphic> _raycastOrder = new();
    private Vector3[] _scratch = new Vector3[64];
    private const float Cell = 64f;

    public int BatchCount => _batchCount;

    /// <summary>Some batch tests or writes the stencil (a mask is drawn).</summary>
    public bool UsesStencil { get; private set; }
    public IEnumerable<UIBatch> Batches => _batches.Take(_batchCount);

    /// <summary>Batch <paramref name="i"/> of <see cref="BatchCount"/>, in drawing order.</summary>
    public UIBatch BatchAt(int i) => _batches[i];
    public IReadOnlyList<Graphic> RaycastOrder => _raycastOrder;
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Destroys the meshes of spare batches too. Dirty and the entries stay as they are, so a later
    /// Update builds again only if Dirty is set or the walk differs.
    /// </summary>
    public void Release()
    {
        foreach (var b in _batches) EngineObject.DestroyImmediate(b.Mesh);
        _batches.Clear();
        _batchCount = 0;
    }

    /// <summary>
    /// Swapping the two lists keeps the last walk for comparison and reuses the older list's
    /// storage for the new one.
    /// </summary>
    public void Update(Canvas canvas)
    {
        (_previous, _entries) = (_entries, _previous);
        _entries.Clear();
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        int canvasIndex = 0;
        Walk(canvas.Transform, canvas, toCanvas, 1f, null, ref canvasIndex, 0, true);
        if (!Dirty && Same(_entries, _previous)) return;
        Dirty = false;
        Rebuild();
    }

    /// <summary>
    /// Depth first, parent before children, so list order is painting order. The alpha, clip and
    /// myCanvas arguments are passed by value and end with the subtree, while canvasIndex is by
    /// reference so that sibling canvases get different numbers.
    /// </summary>
    private void Walk(Transform t, Canvas sorting, Matrix4x4 toCanvas, float alpha, RectMask2D? clip, ref int canvasIndex, int myCanvas, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // One pass over the components instead of a lookup per kind.
        Canvas? nested = null; CanvasGroup? group = null; RectMask2D? rm = null; Graphic? g = null; Mask? maskComp = null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The first live component of each kind wins; later ones on the same object are
            // ignored.
            switch (comps[i])
            {
                case Graphic x when !x._destroyed: g ??= x; break;
                case Canvas x when !x._destroyed: nested ??= x; break;
                case CanvasGroup x when !x._destroyed: group ??= x; break;
                case RectMask2D x when !x._destroyed: rm ??= x; break;
                case Mask x when !x._destroyed: maskComp ??= x; break;
            }
        }
        // The root's own canvas is the one being batched, so it is not treated as nested. A nested
        // canvas that overrides sorting ends the subtree here; another one only starts a new
        // relative depth count.
        if (!isRoot && nested is { IsActiveAndEnabled: true })
        {
            if (nested.OverrideSorting) return;
            myCanvas = ++canvasIndex;
        }
        // With 0.5 from above and a group alpha of 0.5, the subtree gets 0.25, or 0.5 when the
        // group ignores its parents.
        if (group is { IsActiveAndEnabled: true })
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        // Handing down the nearest mask is enough, because ClipRectIn intersects it with those
        // above. Being set before the graphic is described, it also applies to a graphic on the
        // mask's own object.
        if (rm is { IsActiveAndEnabled: true }) clip = rm;
        Mask? mask = null;
        if (g is { IsActiveAndEnabled: true })
        {
            _entries.Add(Describe(g, toCanvas, alpha, clip, sorting, myCanvas));
            if (maskComp is not null && maskComp.MaskEnabled() && maskComp.UnmaskMaterial is not null) mask = maskComp;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), sorting, toCanvas, alpha, clip, ref canvasIndex, myCanvas, false);
        // Added after the children, so that in walk order they lie between the mask's own draw and
        // its unmask draw.
        if (mask is not null)
        {
            var e = Describe(g!, toCanvas, alpha, clip, sorting, myCanvas);
            e.Unmask = mask;
            e.Material = mask.UnmaskMaterial!;
            _entries.Add(e);
        }
    }

    /// <summary>
    /// Matrices act on row vectors, so the product goes from local to world and then to canvas
    /// space. Graphics that are not maskable keep default clip values, which compare equal from
    /// walk to walk.
    /// </summary>
    private static Entry Describe(Graphic g, Matrix4x4 toCanvas, float alpha, RectMask2D? clip, Canvas sorting, int canvasIndex)
    {
        var e = new Entry
        {
            Graphic = g,
            Matrix = g.Transform.LocalToWorldMatrix * toCanvas,
            Alpha = alpha * g.canvasRenderer.GetAlpha(),
            Tint = g.canvasRenderer.GetColor(),
            Version = g.MeshVersion,
            Material = g.materialForRendering,
            Texture = g.mainTexture,
            CanvasIndex = canvasIndex,
        };
        if (clip is not null && g is MaskableGraphic { maskable: true })
        {
            e.Clipped = true;
            e.ClipRect = clip.ClipRectIn(sorting.Transform);
            e.Softness = clip.softness;
        }
        return e;
    }

    /// <summary>
    /// Compares by position, so a mere change of sibling order also counts as a change. Objects are
    /// compared by reference and numbers exactly; mesh edits show only through Version.
    /// </summary>
    private static bool Same(List<Entry> a, List<Entry> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (!ReferenceEquals(x.Graphic, y.Graphic) || !ReferenceEquals(x.Unmask, y.Unmask) || x.Version != y.Version
                || x.Alpha != y.Alpha || x.Tint != y.Tint || !ReferenceEquals(x.Material, y.Material) || !ReferenceEquals(x.Texture, y.Texture)
                || x.Clipped != y.Clipped || x.ClipRect != y.ClipRect || x.Softness != y.Softness || x.Matrix != y.Matrix)
                return false;
        }
        return true;
    }

    private void Rebuild()
    {
        Rebuilds++;
        _raycastOrder.Clear();
        _drawn.Clear();
        int relative;
        var relCounters = new Dictionary<int, int>();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var g = e.Graphic;
            // Done before the empty and culled checks, so those graphics are in the raycast order
            // as well.
            if (e.Unmask is null) _raycastOrder.Add(g);
            var verts = g.MeshVerts;
            if (verts.Count == 0 || g.MeshIndices.Count == 0)
            {
                if (e.Unmask is null) { g.canvasRenderer.absoluteDepth = g.canvasRenderer.relativeDepth = -1; g.canvasRenderer.cull = false; }
                continue;
            }
            e.Bounds = BoundsOf(verts, e.Matrix);
            bool culled = e.Clipped && !e.ClipRect.Overlaps(e.Bounds);
            if (e.Unmask is null)
            {
                g.canvasRenderer.cull = culled;
                g.canvasRenderer.InheritedAlpha = e.Alpha;
            }
            if (culled) { _entries[i] = e; continue; }
            // Unmask entries take a number here but set no renderer depth, so absoluteDepth can
            // skip values while relativeDepth counts graphics without gaps.
            e.Order = _drawn.Count;
            if (e.Unmask is null)
            {
                g.canvasRenderer.absoluteDepth = e.Order;
                relCounters.TryGetValue(e.CanvasIndex, out relative);
                g.canvasRenderer.relativeDepth = relative;
                relCounters[e.CanvasIndex] = relative + 1;
            }
            _entries[i] = e;
            _drawn.Add(i);
        }
        // Needs _drawn still in walk order, as "lower" there means an earlier position.
        AssignDepths();
        // List.Sort is not stable, so the final comparison by Order is what keeps equal entries in
        // walk order.
        _drawn.Sort((a, b) =>
        {
            var x = _entries[a]; var y = _entries[b];
            int c = x.Depth.CompareTo(y.Depth);
            if (c == 0) c = x.Material.InstanceId.CompareTo(y.Material.InstanceId);
            if (c == 0) c = x.Texture.InstanceId.CompareTo(y.Texture.InstanceId);
            if (c == 0) c = ClipKey(x).CompareTo(ClipKey(y));
            return c != 0 ? c : x.Order.CompareTo(y.Order);
        });
        BuildBatches();
    }

    /// <summary>
    /// The bit above the 32 hash bits keeps a clipped key from equalling the unclipped 0. A hash
    /// collision only affects sorting, since SameDraw compares the real values.
    /// </summary>
    private static long ClipKey(Entry e) => e.Clipped ? (uint)HashCode.Combine(e.ClipRect, e.Softness) | (1L << 40) : 0;

    private static bool SameDraw(in Entry a, in Entry b) =>
        ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Texture, b.Texture)
        && a.Clipped == b.Clipped && (!a.Clipped || (a.ClipRect == b.ClipRect && a.Softness == b.Softness));

    /// <summary>
    /// Needs at least one vertex, or the limits stay inverted; Rebuild skips empty meshes first.
    /// </summary>
    private Rect BoundsOf(List<UIVertex> verts, Matrix4x4 m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in verts)
        {
            var p = Vector3.Transform(v.position, m);
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Batch depth of each drawn entry from the nearest lower entry it overlaps, found through a grid.</summary>
    private void AssignDepths()
    {
        foreach (var l in _gridLists) l.Clear();
        _big.Clear();
        int used = 0;
        _grid.Clear();
        for (int k = 0; k < _drawn.Count; k++)
        {
            int i = _drawn[k];
            var e = _entries[i];
            var b = e.Bounds;
            // Both end cells are included: x from 10 to 110 and y from 10 to 50 give columns 0 to
            // 1 and row 0, so 2 cells.
            int cx0 = (int)MathF.Floor(b.XMin / Cell), cx1 = (int)MathF.Floor(b.XMax / Cell);
            int cy0 = (int)MathF.Floor(b.YMin / Cell), cy1 = (int)MathF.Floor(b.YMax / Cell);
            long cells = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
            // A 1920 by 1080 rectangle at the origin covers 31 x 17 = 527 cells and counts as big.
            // It is compared with the earlier entries directly instead of being written into each
            // cell.
            bool big = cells > 256;
            int nearest = -1;
            if (big)
            {
                for (int j = k - 1; j >= 0; j--)
                    if (_entries[_drawn[j]].Bounds.Overlaps(b)) { nearest = j; break; }
            }
            else
            {
                for (int cx = cx0; cx <= cx1; cx++)
                    for (int cy = cy0; cy <= cy1; cy++)
                    {
                        if (!_grid.TryGetValue(Key(cx, cy), out var list)) continue;
                        // Positions rise along the list, so the scan runs backwards and stops at
                        // the first overlap or once it can no longer beat the nearest found in
                        // other cells.
                        for (int n = list.Count - 1; n >= 0 && list[n] > nearest; n--)
                            if (_entries[_drawn[list[n]]].Bounds.Overlaps(b)) { nearest = list[n]; break; }
                    }
                for (int n = _big.Count - 1; n >= 0 && _big[n] > nearest; n--)
                    if (_entries[_drawn[_big[n]]].Bounds.Overlaps(b)) { nearest = _big[n]; break; }
            }
            if (nearest < 0) e.Depth = 0;
            else
            {
                var h = _entries[_drawn[nearest]];
                // If B overlaps A with another texture, A gets 0 and B 1; C, whose nearest overlap
                // is B and which shares B's draw, stays at 1.
                e.Depth = SameDraw(h, e) ? h.Depth : h.Depth + 1;
            }
            _entries[i] = e;
            if (big) _big.Add(k);
            else
                for (int cx = cx0; cx <= cx1; cx++)
                    for (int cy = cy0; cy <= cy1; cy++)
                    {
                        long key = Key(cx, cy);
                        if (!_grid.TryGetValue(key, out var list))
                        {
                            // Lists cleared at the start are handed out again before new ones are
                            // made.
                            if (used == _gridLists.Count) _gridLists.Add(new List<int>());
                            list = _gridLists[used++];
                            _grid[key] = list;
                        }
                        list.Add(k);
                    }
        }
    }

    /// <summary>
    /// The column fills the high half and the row the low half; the uint cast stops a negative
    /// row's sign bits from spilling into the column.
    /// </summary>
    private static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    private void BuildBatches()
    {
        _batchCount = 0;
        UsesStencil = false;
        int k = 0;
        while (k < _drawn.Count)
        {
            int start = k;
            var first = _entries[_drawn[k]];
            int verts = 0, indices = 0;
            // Depth is not compared, so a run may continue from one depth into the next when the
            // draw state matches.
            while (k < _drawn.Count && SameDraw(_entries[_drawn[k]], first))
            {
                var g = _entries[_drawn[k]].Graphic;
                verts += g.MeshVerts.Count;
                indices += g.MeshIndices.Count;
                k++;
            }
            if (_batchCount == _batches.Count) _batches.Add(new UIBatch());
            var batch = _batches[_batchCount++];
            Fill(batch, start, k, verts, indices, first);
            if (first.Material.GetRenderState(0).UsesStencil) UsesStencil = true;
        }
    }

    private void Fill(UIBatch b, int from, int to, int verts, int indices, Entry first)
    {
        // Lengths must be exact because the whole arrays go to the mesh and VertexCount reads
        // Positions.Length. The five vertex arrays are replaced together, so one test covers them.
        if (b.Positions.Length != verts)
        {
            b.Positions = new Vector3[verts];
            b.Tangents = new Vector4[verts];
            b.Uv = new Vector2[verts];
            b.Uv2 = new Vector2[verts];
            b.Colors = new Color[verts];
        }
        if (b.Indices.Length != indices) b.Indices = new int[indices];
        b.Members.Clear();
        b.Material = first.Material;
        b.Texture = first.Texture;
        b.ClipRect = first.Clipped ? first.ClipRect : null;
        b.ClipSoftness = first.Softness;
        int v = 0, ix = 0;
        for (int k = from; k < to; k++)
        {
            var e = _entries[_drawn[k]];
            var g = e.Graphic;
            if (e.Unmask is null) b.Members.Add(g);
            int baseV = v;
            var m = e.Matrix;
            float a = e.Alpha;
            var tint = e.Tint;
            bool tinted = tint != Color.White;
            var src = g.MeshVerts;
            for (int i = 0; i < src.Count; i++)
            {
                var s = src[i];
                b.Positions[v] = Vector3.Transform(s.position, m);
                b.Tangents[v] = s.tangent;
                b.Uv[v] = new Vector2(s.uv0.X, s.uv0.Y);
                b.Uv2[v] = new Vector2(s.uv1.X, s.uv1.Y);
                var c = s.color;
                // Bytes become 0 to 1 floats and only alpha takes the inherited factor: 255 at 0.5
                // gives 0.5.
                var col = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f * a);
                b.Colors[v] = tinted ? col * tint : col;
                v++;
            }
            // Mesh indices count from the graphic's own first vertex; after a 4-vertex graphic,
            // index 0 becomes 4.
            foreach (int i in g.MeshIndices) b.Indices[ix++] = baseV + i;
        }
        b.Mesh.SetOwnedArrays(b.Positions, b.Tangents, b.Uv, b.Uv2, b.Colors, b.Indices);
        b.Block.Set(Material.MainTexId, PropertyValue.Tex(b.Texture));
        // An unclipped batch leaves these values alone, and CanvasDrawer adds the clip keyword
        // only when ClipRect is set.
        if (b.ClipRect is { } r)
        {
            b.Block.Set(PropertyIds.Get("_ClipRect"), PropertyValue.Vec(new Vector4(r.XMin, r.YMin, r.XMax, r.YMax)));
            b.Block.Set(PropertyIds.Get("_ClipSoftness"), PropertyValue.Vec(new Vector4(b.ClipSoftness, 0, 0)));
        }
    }
}
