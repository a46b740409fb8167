using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// The registry of ordered components: each sorting canvas keeps the list of ordered components
/// registered under it; marked components wait in a queue. Once per frame, after all updates (at
/// the end of the canvas stage, when something is queued), each queued component is refreshed
/// and, when its sorting canvas changed, moved to the new canvas's list; every list that gained or
/// kept a queued member is sorted again and hands out relative orders: the components below the
/// canvas −a .. −1, the others 1 .. n − a (0 is never given).
/// </summary>
public sealed partial class UIManager
{
    public string? fontCacheChs;
    public Font?[]? cacheChsfonts;

    [System.NonSerialized] private readonly Dictionary<Canvas, List<UIOrderCanvas>> orderedCanvas = new();
    [System.NonSerialized] private readonly Dictionary<UIOrderCanvas, Canvas> orderedCanvas2Canvas = new();
    [System.NonSerialized] private readonly LinkedList<UIOrderCanvas> dirtyorderedCanvas = new();
    [System.NonSerialized] private readonly Dictionary<UIOrderCanvas, LinkedListNode<UIOrderCanvas>> queuedNodes = new();
    [System.NonSerialized] private readonly HashSet<List<UIOrderCanvas>> dirtyCanvas = new(ReferenceEqualityComparer.Instance);
    [System.NonSerialized] private readonly List<List<UIOrderCanvas>> resorting = new();
    [System.NonSerialized] private UISystem? hookedSystem;
    [System.NonSerialized] private bool resolving;

    internal Canvas? Canvas => canvas;

    protected override void Awake()
    {
        base.Awake();
        _canvas = GameObject.GetComponent<Canvas>();
    }

    protected override void OnEnable()
    {
        hookedSystem = UISystem.Current;
        hookedSystem.WillRenderCanvases += ResolveOrders;
    }

    protected override void OnDisable()
    {
        if (hookedSystem is not null) hookedSystem.WillRenderCanvases -= ResolveOrders;
        hookedSystem = null;
    }

    /// <summary>Queues the component for the next resolution, unless it is queued already.</summary>
    public void SetOrderedCanvasDirty(UIOrderCanvas orderedCanvas)
    {
        if (orderedCanvas is null || queuedNodes.ContainsKey(orderedCanvas)) return;
        queuedNodes.Add(orderedCanvas, dirtyorderedCanvas.AddLast(orderedCanvas));
    }

    /// <summary>
    /// Takes the component out of the queue and out of its registration; an emptied list goes back
    /// to the pool. The other members of its list keep their orders.
    /// </summary>
    public void RemoveOrderedCanvas(UIOrderCanvas orCan)
    {
        if (orCan is null) return;
        // During a resolution the node stays in the walked list and is skipped there.
        if (queuedNodes.Remove(orCan, out var node) && !resolving) dirtyorderedCanvas.Remove(node);
        Unregister(orCan);
    }

    /// <summary>The sorting canvas the component is registered under, or null.</summary>
    public Canvas? RegisteredCanvasOf(UIOrderCanvas orCan) => orCan is not null && orderedCanvas2Canvas.TryGetValue(orCan, out var c) ? c : null;

    /// <summary>How many components wait for the next resolution.</summary>
    public int QueuedCount => dirtyorderedCanvas.Count;

    private void Unregister(UIOrderCanvas orCan)
    {
        if (!orderedCanvas2Canvas.Remove(orCan, out var sorting)) return;
        if (!orderedCanvas.TryGetValue(sorting, out var list)) return;
        list.Remove(orCan);
        if (list.Count > 0) return;
        orderedCanvas.Remove(sorting);
        dirtyCanvas.Remove(list);
        ListPool<UIOrderCanvas>.Release(list);
    }

    /// <summary>The resolution: refresh every queued component, then re-sort the lists that need it.</summary>
    internal void ResolveOrders()
    {
        if (dirtyorderedCanvas.Count == 0) return;
        resolving = true;
        try { RefreshQueued(); }
        finally
        {
            resolving = false;
            dirtyorderedCanvas.Clear();
            queuedNodes.Clear();
        }
        resorting.Clear();
        resorting.AddRange(dirtyCanvas);
        dirtyCanvas.Clear();
        foreach (var list in resorting)
        {
            list.Sort(static (x, y) => x.CompareTo(y));
            int below = 0;
            foreach (var oc in list) if (oc.BelowCanvas) below++;
            for (int b = 0; b < list.Count; b++)
            {
                try { list[b].SetOrder(b < below ? b - below : b - below + 1); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        resorting.Clear();
    }

    /// <summary>
    /// Refreshes the queued components in queue order (those marked during the walk are appended
    /// and refreshed in it too; those removed meanwhile are skipped) and moves the ones whose
    /// sorting canvas changed.
    /// </summary>
    private void RefreshQueued()
    {
        for (var node = dirtyorderedCanvas.First; node is not null; node = node.Next)
        {
            var oc = node.Value;
            if (!queuedNodes.TryGetValue(oc, out var live) || live != node || !oc) continue;
            orderedCanvas2Canvas.TryGetValue(oc, out var registered);
            Canvas? now;
            try { now = oc.RefreshCanvasAndSiblingIndexs(); }
            catch (Exception e) { Log.Exception(e); continue; }
            if (!ReferenceEquals(now, registered))
            {
                if (registered is not null) Unregister(oc);
                if (now is not null)
                {
                    if (!orderedCanvas.TryGetValue(now, out var list)) orderedCanvas.Add(now, list = ListPool<UIOrderCanvas>.Get());
                    list.Add(oc);
                    orderedCanvas2Canvas[oc] = now;
                    dirtyCanvas.Add(list);
                }
            }
            else if (now is not null && orderedCanvas.TryGetValue(now, out var same)) dirtyCanvas.Add(same);
        }
    }
}
