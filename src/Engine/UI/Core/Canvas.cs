using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root canvas (or a nested one that
/// overrides sorting) is a sorting canvas: its graphics are batched and drawn together, ordered
/// among the other sorting canvases by <see cref="SortingOrder"/>. A root canvas in a screen
/// mode sizes its own rectangle to the screen divided by <see cref="ScaleFactor"/>; overlay
/// canvases draw after every camera, camera canvases with their camera at
/// <see cref="PlaneDistance"/>, world canvases with each camera that sees their layer. Inside a
/// camera a sorting canvas is one unit of the transparent pass at its <see cref="SortingOrder"/>.
/// </summary>
[Engine.Scripting.LuaClass]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour, ISortedDrawUnit
{
    [SerializeField] private RenderMode _renderMode;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private float _scaleFactor = 1f;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public float referencePixelsPerUnit = 100f;

    internal int CreationOrder;
    internal readonly CanvasBatchState Batches = new();

    public RenderMode RenderMode { get => _renderMode; set { _renderMode = value; MarkDirty(); } }

    /// <summary>Order among sorting canvases (and, in a camera, among its transparent renderers); a change re-sorts them.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            MarkDirty();
            if (IsActiveAndEnabled) UISystem.Current.SortingChanged();
        }
    }

    /// <summary>A nested canvas that overrides sorting draws apart from its parent, by its own order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            MarkDirty();
            UISystem.Current.ParentsChanged();
            CanvasNotices.HierarchyChanged(GameObject);
        }
    }

    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0 ? value : 1f; MarkDirty(); } }

    public Camera? WorldCamera { get => worldCamera; set { worldCamera = value; MarkDirty(); } }

    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>The nearest active, enabled canvas above this one, or null for a root.</summary>
    public Canvas? ParentCanvas => FindFrom(Transform.Parent);

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Draws apart from its parent: a root, or a nested canvas overriding sorting.</summary>
    public bool IsSortingCanvas => IsRootCanvas || _overrideSorting;

    /// <summary>The sorting canvas this canvas's graphics are drawn with.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSortingCanvas) c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>The effective order: a nested canvas without its own sorting takes its root's.</summary>
    public int EffectiveSortingOrder => IsSortingCanvas ? _sortingOrder : SortingCanvas._sortingOrder;

    /// <summary>The render mode of the root canvas (nested canvases draw as their root does).</summary>
    public RenderMode EffectiveRenderMode => RootCanvas._renderMode;

    /// <summary>The camera that sees this canvas for input and screen conversions; null for overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera ?? (root._renderMode == RenderMode.ScreenSpaceCamera ? null : Camera.Main);
        }
    }

    /// <summary>The nearest active and enabled canvas on this transform or above it.</summary>
    public static Canvas? FindFrom(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) return c;
        return null;
    }

    void ISortedDrawUnit.DrawInCamera(Camera camera, int width, int height) => CanvasDrawer.Draw(this, camera, width, height);

    /// <summary>Asks the UI system to rebuild this canvas's batches.</summary>
    public void MarkDirty() => Batches.Dirty = true;

    protected internal override void OnEnable()
    {
        UISystem.Current.AddCanvas(this);
        UISystem.Current.ParentsChanged();
        CanvasNotices.HierarchyChanged(GameObject);
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.RemoveCanvas(this);
        UISystem.Current.ParentsChanged();
        CanvasNotices.HierarchyChanged(GameObject);
    }

    protected internal override void OnTransformParentChanged()
    {
        UISystem.Current.ParentsChanged();
        CanvasNotices.HierarchyChanged(GameObject);
    }

    protected internal override void OnDestroy() => Batches.Release();

    /// <summary>Places a root screen canvas: overlay in screen pixels, camera mode in front of the camera.</summary>
    private (int, int, float, RenderMode, Camera?, Vector3, Quaternion, Rect, float, Vector3) _placed;

    internal void UpdateRoot(int screenWidth, int screenHeight)
    {
        if (!IsRootCanvas || _renderMode == RenderMode.WorldSpace) return;
        var camT = worldCamera is { } wc && wc ? wc.Transform : null;
        var inputs = (screenWidth, screenHeight, _scaleFactor, _renderMode, worldCamera, camT?.Position ?? default, camT?.Rotation ?? default,
            worldCamera is { } c2 && c2 ? c2.PixelRect : default, planeDistance, Transform.LocalPosition);
        if (inputs == _placed) return;
        var rt = RectTransform;
        var size = new Vector2(screenWidth, screenHeight) / _scaleFactor;
        var t = Transform;
        var cam = worldCamera;
        if (_renderMode == RenderMode.ScreenSpaceCamera && cam is not null)
        {
            var ct = cam.Transform;
            var pixel = cam.PixelRect;
            float worldHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
            float scale = worldHeight / Math.Max(1f, pixel.Height) * _scaleFactor;
            size = new Vector2(pixel.Width, pixel.Height) / _scaleFactor;
            var pos = ct.Position + ct.Forward * planeDistance;
            if (t.Parent is not null) pos = t.Parent.InverseTransformPoint(pos);
            t.LocalRotation = ct.Rotation;
            t.LocalScale = new Vector3(scale, scale, scale);
            rt.SetRoot(size, pos);
            _placed = inputs with { Item10 = t.LocalPosition };
            return;
        }
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(_scaleFactor, _scaleFactor, _scaleFactor);
        rt.SetRoot(size, new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0));
        _placed = inputs with { Item10 = t.LocalPosition };
    }
}
