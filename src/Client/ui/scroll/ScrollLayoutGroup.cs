using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Lays out <see cref="itemCount"/> virtual items on the content of a scroll view while only the
/// items that meet the viewport live as objects. Items come from the item source, are parked
/// (inactive) on a stack when they scroll out and are reused, most recently parked first; they
/// are never destroyed by the group. An item counts as out of view only when it lies wholly
/// before or after the viewport: touching its edge keeps it live.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class ScrollLayoutGroup : LayoutGroup
{
    [SerializeField] protected ScrollRect? m_ScrollRect;
    [SerializeField] protected int m_ItemCount;
    [SerializeField] protected ScrollLayoutGroupItemSource? m_ItemSource;
    [System.NonSerialized] protected readonly Stack<RectTransform> cacheItems = new();
    [System.NonSerialized] protected readonly Dictionary<int, RectTransform> activedItems = new();
    [System.NonSerialized] protected readonly HashSet<int> needSetDataIndex = new();
    [System.NonSerialized] private readonly Vector3[] _corners = new Vector3[4];
    [System.NonSerialized] private bool _warnedSource, _warnedCreate;
    [System.NonSerialized] private Action<Vector2>? _onScroll;

    public ScrollRect? scrollRect => m_ScrollRect;
    public int itemCount => m_ItemCount;

    public ScrollLayoutGroupItemSource? itemSource
    {
        get => m_ItemSource;
        set { if (m_ItemSource != value) { m_ItemSource = value; SetDirty(); } }
    }

    /// <summary>The live items by index (for scripts and tests; do not change it).</summary>
    [Engine.Scripting.LuaHide] public IReadOnlyDictionary<int, RectTransform> ActiveItems => activedItems;
    [Engine.Scripting.LuaHide] public int ParkedCount => cacheItems.Count;

    /// <summary>The visibility pass: returns items out of view, takes items for indices in view.</summary>
    protected abstract void setItems();

    /// <summary>The total size that <paramref name="ic"/> items need along an axis (0 horizontal, 1 vertical).</summary>
    public abstract float CacuSize(int ic, int axis);

    public void SetLayoutDirty() => SetDirty();

    protected override void Awake()
    {
        if (m_ScrollRect is null || !m_ScrollRect) return;
        _onScroll = _ => { setItems(); setDataToItem(false); };
        m_ScrollRect.onValueChanged.AddListener(_onScroll);
    }

    protected override void Start()
    {
        setItems();
        setDataToItem(true);
    }

    protected override void OnDestroy()
    {
        if (_onScroll is not null && m_ScrollRect is not null && m_ScrollRect) m_ScrollRect.onValueChanged.RemoveListener(_onScroll);
        if (m_ItemSource is not null && m_ItemSource) m_ItemSource.ReleaseAllItem();
    }

    public void SetItemCount(int count, bool reSetData)
    {
        for (int i = Math.Max(0, count); i < m_ItemCount; i++)
            if (activedItems.Remove(i, out var item)) ReturnItem(item);
        if (count != m_ItemCount)
        {
            m_ItemCount = count;
            SetDirty();
            setItems();
        }
        setDataToItem(reSetData);
    }

    protected void setDataToItem(bool setAll)
    {
        var source = m_ItemSource;
        if (source is not null && source)
        {
            if (setAll) foreach (var (i, item) in activedItems.ToArray()) source.SetData(item, i);
            else foreach (int i in needSetDataIndex) if (activedItems.TryGetValue(i, out var item)) source.SetData(item, i);
        }
        needSetDataIndex.Clear();
    }

    /// <summary>A parked item or a new one from the item source; null (logged once) when none can be had.</summary>
    protected RectTransform? TakeItem(int index)
    {
        RectTransform? item = null;
        while (cacheItems.Count > 0 && item is null)
        {
            var parked = cacheItems.Pop();
            if (parked) item = parked;
        }
        if (item is not null) item.GameObject.SetActive(true);
        else
        {
            if (m_ItemSource is null || !m_ItemSource)
            {
                if (!_warnedSource) { _warnedSource = true; Log.Warning($"{GameObject.Name}: a scroll layout group without an item source shows no items"); }
                return null;
            }
            item = m_ItemSource.Create(Transform);
            if (item is null)
            {
                if (!_warnedCreate) { _warnedCreate = true; Log.Warning($"{GameObject.Name}: the item source gave no item; the index stays empty"); }
                return null;
            }
        }
        needSetDataIndex.Add(index);
        return item;
    }

    protected void ReturnItem(RectTransform item)
    {
        if (!item) return;
        item.GameObject.SetActive(false);
        cacheItems.Push(item);
    }

    /// <summary>The viewport in layout space: x from the group's left edge, y downward from its top edge.</summary>
    protected (float Left, float Top, float Right, float Bottom) ViewportInLayoutSpace()
    {
        var sr = m_ScrollRect!;
        var view = sr.viewport is not null && sr.viewport ? sr.viewport : sr.GameObject.GetComponent<RectTransform>()!;
        view.GetWorldCorners(_corners);
        var rt = rectTransform;
        var r = rt.Rect;
        var bl = Transform.InverseTransformPoint(_corners[0]);
        var tr = Transform.InverseTransformPoint(_corners[2]);
        float w = r.Width, h = r.Height, px = rt.Pivot.X, py = rt.Pivot.Y;
        return (bl.X + w * px, h * (1 - py) - tr.Y, tr.X + w * px, h * (1 - py) - bl.Y);
    }

    /// <summary>One index of the visibility pass: returns its live item when out of view, takes one when in view.</summary>
    protected void Visit(int index, bool outOfView)
    {
        bool live = activedItems.TryGetValue(index, out var item);
        if (live && outOfView) { activedItems.Remove(index); ReturnItem(item!); }
        else if (!live && !outOfView && TakeItem(index) is { } taken) activedItems[index] = taken;
    }

    /// <summary>
    /// The visibility pass for a run [first, last] of indices in view (none when last &lt; first),
    /// in the same order as a walk over every index: items before the run are returned, the run's
    /// missing items taken, then items after it returned.
    /// </summary>
    protected void ApplyVisibleRun(int first, int last)
    {
        List<int>? before = null, after = null;
        foreach (int i in activedItems.Keys)
        {
            if (last >= first && i >= first && i <= last) continue;
            if (last >= first && i > last) (after ??= new()).Add(i);
            else (before ??= new()).Add(i);
        }
        before?.Sort();
        after?.Sort();
        if (before is not null) foreach (int i in before) Visit(i, true);
        for (int i = Math.Max(first, 0); i <= last; i++) if (!activedItems.ContainsKey(i)) Visit(i, false);
        if (after is not null) foreach (int i in after) Visit(i, true);
    }

    protected bool CanRunVisibility => m_ItemCount > 0 && m_ScrollRect is not null && m_ScrollRect;
}
