using System.Numerics;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// A bounding-volume tree built once over a fixed set of items (median split on the longest
/// axis, up to four items a leaf). Ray walks visit nearer children first and skip every box
/// beyond the best hit found so far; box queries list the items whose boxes overlap.
/// </summary>
public sealed class AabbTree<T>
{
    private const int LeafSize = 4;

    private readonly T[] _items;
    private readonly Vector3[] _itemMin;
    private readonly Vector3[] _itemMax;
    private readonly List<Node> _nodes = new();
    private int[] _stack = new int[64];

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right;   // children, -1 for a leaf
        public int First, Count;  // item range of a leaf
    }

    public AabbTree(IReadOnlyList<(Bounds Bounds, T Item)> entries)
    {
        int n = entries.Count;
        _items = new T[n];
        _itemMin = new Vector3[n];
        _itemMax = new Vector3[n];
        var order = new int[n];
        var centres = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            centres[i] = entries[i].Bounds.Center;
        }
        if (n > 0) Build(entries, order, centres, 0, n);
        for (int i = 0; i < n; i++)
        {
            var e = entries[order[i]];
            _items[i] = e.Item;
            _itemMin[i] = e.Bounds.Min;
            _itemMax[i] = e.Bounds.Max;
        }
    }

    public int Count => _items.Length;

    private int Build(IReadOnlyList<(Bounds Bounds, T Item)> entries, int[] order, Vector3[] centres, int first, int count)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min; var cmax = max;
        for (int i = first; i < first + count; i++)
        {
            var b = entries[order[i]].Bounds;
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
            cmin = Vector3.Min(cmin, centres[order[i]]); cmax = Vector3.Max(cmax, centres[order[i]]);
        }
        int index = _nodes.Count;
        _nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, First = first, Count = count });
        if (count <= LeafSize) return index;

        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        Array.Sort(order, first, count, Comparer<int>.Create((a, b) => centres[a][axis].CompareTo(centres[b][axis])));
        int half = count / 2;
        int left = Build(entries, order, centres, first, half);
        int right = Build(entries, order, centres, first + half, count - half);
        var node = _nodes[index];
        node.Left = left; node.Right = right; node.Count = 0;
        _nodes[index] = node;
        return index;
    }

    /// <summary>Something that tests one item against the ray and may shorten the search distance.</summary>
    public interface IRayVisitor
    {
        /// <summary>Tests the item; on a hit within <paramref name="maxDistance"/> lowers it to the hit distance (nearest-hit searches) or leaves it (all-hit searches).</summary>
        void Visit(T item, ref float maxDistance);
    }

    /// <summary>Walks the boxes the ray meets within <paramref name="maxDistance"/>, nearer ones first.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        if (_nodes.Count == 0) return;
        var inv = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        int top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            var node = _nodes[_stack[--top]];
            if (!Slab(origin, inv, node.Min, node.Max, maxDistance, out _)) continue;
            if (node.Left < 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (Slab(origin, inv, _itemMin[i], _itemMax[i], maxDistance, out _))
                        visitor.Visit(_items[i], ref maxDistance);
                }
                continue;
            }
            var l = _nodes[node.Left]; var r = _nodes[node.Right];
            bool hitL = Slab(origin, inv, l.Min, l.Max, maxDistance, out float tl);
            bool hitR = Slab(origin, inv, r.Min, r.Max, maxDistance, out float tr);
            if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            if (hitL && hitR)
            {
                // Push the farther first so the nearer is walked first.
                if (tl <= tr) { _stack[top++] = node.Right; _stack[top++] = node.Left; }
                else { _stack[top++] = node.Left; _stack[top++] = node.Right; }
            }
            else if (hitL) _stack[top++] = node.Left;
            else if (hitR) _stack[top++] = node.Right;
        }
    }

    /// <summary>Adds every item whose box overlaps <paramref name="bounds"/>.</summary>
    public void Overlap(Bounds bounds, List<T> result)
    {
        if (_nodes.Count == 0) return;
        var min = bounds.Min; var max = bounds.Max;
        var stack = new Stack<int>();
        stack.Push(0);
        while (stack.Count > 0)
        {
            var node = _nodes[stack.Pop()];
            if (!Overlaps(min, max, node.Min, node.Max)) continue;
            if (node.Left >= 0) { stack.Push(node.Left); stack.Push(node.Right); continue; }
            for (int i = node.First; i < node.First + node.Count; i++)
                if (Overlaps(min, max, _itemMin[i], _itemMax[i])) result.Add(_items[i]);
        }
    }

    private static bool Overlaps(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1) =>
        a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;

    private static float Inverse(float d) => MathF.Abs(d) < 1e-20f ? (d < 0 ? -1e20f : 1e20f) : 1f / d;

    private static bool Slab(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance, out float entry)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return entry <= exit;
    }
}
