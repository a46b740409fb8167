using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI room's per-world state and its canvas stage: canvas scalers, root canvas rectangles,
/// layout, rect-mask clipping, the rebuild of dirty graphics and the batches of every sorting
/// canvas. Overlay canvases draw after the cameras; camera and world canvases are units of their
/// cameras' transparent pass, each at its sorting order among the renderers that camera sees.
/// </summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly HashSet<Graphic> _dirty = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _rebuilding = new();
    private readonly List<Canvas> _sorted = new();
    private int _creation;
    private bool _orderDirty = true;
    internal readonly List<CanvasScaler> Scalers = new();
    internal readonly List<RectMask2D> RectMasks = new();
    internal readonly List<GraphicRaycaster> Raycasters = new();
    internal readonly LayoutRebuilder Layout = new();
    private readonly List<CanvasScaler> _scalerPass = new();
    private readonly List<Canvas> _canvasPass = new();
    private readonly List<RectMask2D> _maskPass = new();

    static UISystem()
    {
        Engine.Rendering.Graphics.CamerasDrawn += () => Find()?.DrawOverlays();
        Engine.Rendering.Graphics.AddSortedUnitSource(new CameraUnits());
    }

    /// <summary>Hands each camera the sorting canvases of the current world that it draws.</summary>
    private sealed class CameraUnits : ISortedUnitSource
    {
        public void GatherUnits(Camera camera, List<SortedUnit> units) => Find()?.GatherUnits(camera, units);
    }

    private UISystem(World world)
    {
        _world = world;
        world.CanvasStage += Step;
    }

    /// <summary>The current world's UI system (made on first use).</summary>
    public static UISystem Current
    {
        get
        {
            var w = World.Current;
            return w.GetService(() => new UISystem(w));
        }
    }

    private static UISystem? Find() => World.Current.FindService<UISystem>();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Raised once per canvas stage, after the batches are up to date.</summary>
    public event Action? WillRenderCanvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.CreationOrder = ++_creation;
        _canvases.Add(c);
        c.MarkDirty();
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _orderDirty = true;
        MarkAllCanvasesDirty();
    }

    internal void QueueGraphic(Graphic g) => _dirty.Add(g);

    /// <summary>A canvas's sorting order changed: sort the canvases again before they are next listed.</summary>
    internal void SortingChanged() => _orderDirty = true;

    /// <summary>Something moved between canvases: re-sort them and rebuild their batches.</summary>
    internal void ParentsChanged()
    {
        _orderDirty = true;
        MarkAllCanvasesDirty();
    }

    internal void GroupsChanged(CanvasGroup g) => Multicast.Raise(GroupInteractableChanged, g);

    /// <summary>A canvas group's interaction flags changed (selectables below listen; one that throws is logged and spares the others).</summary>
    internal event Action<CanvasGroup>? GroupInteractableChanged;

    public void MarkAllCanvasesDirty()
    {
        foreach (var c in _canvases) c.MarkDirty();
    }

    /// <summary>Sorting canvases (roots and nested canvases that override sorting) by order, then age.</summary>
    public IReadOnlyList<Canvas> SortingCanvases => Sorted();

    /// <summary>The sorted list itself, so the per-frame walks index it without an enumerator.</summary>
    private List<Canvas> Sorted()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            _sorted.Clear();
            foreach (var c in _canvases) if (c && c.IsSortingCanvas) _sorted.Add(c);
            _sorted.Sort(CanvasOrder);
        }
        return _sorted;
    }

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
    {
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : a.CreationOrder.CompareTo(b.CreationOrder);
    };

    /// <summary>Runs the canvas stage now: scalers, roots, layout, clipping, graphics and batches.</summary>
    public void Step()
    {
        var device = Engine.Rendering.Graphics.Device;
        int w = device.ScreenWidth, h = device.ScreenHeight;
        // Each pass walks a copy kept for the next frame, so a callback may add or remove members.
        _scalerPass.Clear();
        _scalerPass.AddRange(Scalers);
        foreach (var sc in _scalerPass) sc.Apply(w, h);
        _canvasPass.Clear();
        _canvasPass.AddRange(_canvases);
        foreach (var c in _canvasPass) if (c) c.UpdateRoot(w, h);
        Layout.Run();
        _maskPass.Clear();
        _maskPass.AddRange(RectMasks);
        foreach (var m in _maskPass) m.PerformClipping();
        _scalerPass.Clear();
        _canvasPass.Clear();
        _maskPass.Clear();
        RebuildGraphics();
        var sorted = Sorted();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            try { c.Batches.Update(c); }
            catch (Exception e) { Log.Exception(e); }
        }
        Multicast.Raise(WillRenderCanvases);
    }

    private void RebuildGraphics()
    {
        // Rebuilding may mark other graphics (or the same one again): keep going until quiet, bounded.
        for (int round = 0; round < 8 && _dirty.Count > 0; round++)
        {
            _rebuilding.Clear();
            _rebuilding.AddRange(_dirty);
            _dirty.Clear();
            foreach (var g in _rebuilding)
            {
                if (!g || !g.IsActiveAndEnabled) continue;
                try { g.Rebuild(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    private void DrawOverlays()
    {
        var device = Engine.Rendering.Graphics.Device;
        var sorted = Sorted();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!c) continue;
            var mode = c.EffectiveRenderMode;
            // A camera canvas without a camera draws as an overlay.
            if (mode == RenderMode.ScreenSpaceOverlay || (mode == RenderMode.ScreenSpaceCamera && c.RootCanvas.worldCamera is null))
                CanvasDrawer.Draw(c, null, device.ScreenWidth, device.ScreenHeight);
        }
    }

    /// <summary>
    /// The sorting canvases <paramref name="cam"/> draws, in canvas order (order, then age): those
    /// of camera roots that name it and those of world roots on a layer it sees.
    /// </summary>
    private void GatherUnits(Camera cam, List<SortedUnit> units)
    {
        var sorted = Sorted();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!c || c.Batches.BatchCount == 0) continue;
            var root = c.RootCanvas;
            bool mine = root.RenderMode switch
            {
                RenderMode.ScreenSpaceCamera => root.worldCamera is { } wc && wc == cam,
                RenderMode.WorldSpace => (cam.CullingMask & (1 << c.GameObject.Layer)) != 0,
                _ => false,
            };
            if (mine) units.Add(new SortedUnit(c, c.SortingOrder));
        }
    }
}
