using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. Changes mark the graphic dirty (vertices, material, layout);
/// the UI system rebuilds dirty graphics once per canvas stage: vertices through
/// <see cref="OnPopulateMesh"/> and then every enabled <see cref="IMeshModifier"/> on the object in
/// component order; the material for rendering through the mask step and then every enabled
/// <see cref="IMaterialModifier"/> in component order. Dirty callbacks may mark the graphic again.
/// </summary>
[Engine.Scripting.LuaClass]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour, IRectDimensionsHandler
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private Material? _material;
    [SerializeField] private bool _raycastTarget = true;

    private bool _vertsDirty = true, _materialDirty = true;
    private Action? _onVerts, _onMaterial, _onLayout;
    private readonly VertexHelper _helper = new();
    private Material? _renderMaterial;
    private RectTransform? _rect;
    internal readonly List<UIVertex> MeshVerts = new();
    internal readonly List<int> MeshIndices = new();
    internal int MeshVersion;

    /// <summary>The vertices of the last rebuild, after the mesh modifiers (graphic local space).</summary>
    public IReadOnlyList<UIVertex> meshVertices => MeshVerts;

    protected Graphic() => canvasRenderer = new CanvasRenderer { Owner = this };

    public CanvasRenderer canvasRenderer { get; }

    public RectTransform rectTransform => _rect ??= GameObject.GetComponent<RectTransform>()!;

    public virtual Color color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    /// <summary>The material set on the graphic, or the default UI material.</summary>
    public virtual Material material
    {
        get => _material ? _material! : defaultMaterial;
        set { if (_material != value) { _material = value; SetMaterialDirty(); } }
    }

    public virtual Material defaultMaterial => UIShaders.DefaultMaterial;

    /// <summary>The material after the mask step and the material modifiers (rebuilt when dirty).</summary>
    public Material materialForRendering
    {
        get
        {
            if (_materialDirty || _renderMaterial is null || !_renderMaterial) UpdateMaterial();
            return _renderMaterial!;
        }
    }

    /// <summary>The texture drawn: white unless the graphic has one.</summary>
    public virtual Texture mainTexture => Texture2D.Plain("white");

    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The nearest active canvas on the object or above.</summary>
    public Canvas? canvas => Canvas.FindFrom(Transform);

    public int depth => canvasRenderer.absoluteDepth;

    public bool IsVerticesDirty => _vertsDirty;
    public bool IsMaterialDirty => _materialDirty;

    public void RegisterDirtyVerticesCallback(Action action) => _onVerts += action;
    public void UnregisterDirtyVerticesCallback(Action action) => _onVerts -= action;
    public void RegisterDirtyMaterialCallback(Action action) => _onMaterial += action;
    public void UnregisterDirtyMaterialCallback(Action action) => _onMaterial -= action;
    public void RegisterDirtyLayoutCallback(Action action) => _onLayout += action;
    public void UnregisterDirtyLayoutCallback(Action action) => _onLayout -= action;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        if (_destroyed) return;
        _vertsDirty = true;
        UISystem.Current.QueueGraphic(this);
        Raise(_onVerts);
    }

    public virtual void SetMaterialDirty()
    {
        if (_destroyed) return;
        _materialDirty = true;
        UISystem.Current.QueueGraphic(this);
        Raise(_onMaterial);
    }

    public virtual void SetLayoutDirty()
    {
        if (_destroyed) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        Raise(_onLayout);
    }

    private static void Raise(Action? callbacks)
    {
        if (callbacks is null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void MarkCanvasDirty() => canvas?.SortingCanvas.MarkDirty();

    /// <summary>Runs the pending rebuilds now (the UI system does this each canvas stage).</summary>
    public void Rebuild()
    {
        if (_vertsDirty) UpdateGeometry();
        if (_materialDirty) UpdateMaterial();
    }

    private void UpdateGeometry()
    {
        _vertsDirty = false;
        _helper.Clear();
        var r = rectTransform.Rect;
        if (r.Width >= 0 && r.Height >= 0) OnPopulateMesh(_helper);
        var mods = ListOf<IMeshModifier>();
        foreach (var m in mods)
        {
            if (m is Behaviour b && !b.IsActiveAndEnabled && m is not IAlwaysModifies) continue;
            try { m.ModifyMesh(_helper); }
            catch (Exception e) { Log.Exception(e); }
        }
        MeshVerts.Clear();
        MeshVerts.AddRange(_helper.Vertices);
        MeshIndices.Clear();
        MeshIndices.AddRange(_helper.Indices);
        MeshVersion++;
        MarkCanvasDirty();
    }

    private void UpdateMaterial()
    {
        _materialDirty = false;
        var m = material;
        if (this is IMaskStep step) m = step.ApplyMask(m);
        foreach (var mod in ListOf<IMaterialModifier>())
        {
            if (ReferenceEquals(mod, this) || (mod is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try { m = mod.GetModifiedMaterial(m) ?? m; }
            catch (Exception e) { Log.Exception(e); }
        }
        _renderMaterial = m;
        MarkCanvasDirty();
    }

    private T[] ListOf<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Fills the vertex helper; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>The rectangle the mesh fills (the rect transform's rectangle).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.Rect;

    /// <summary>Snaps a local point to the canvas's pixel grid.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var c = canvas;
        if (c is null || c.EffectiveRenderMode == RenderMode.WorldSpace) return point;
        var world = Transform.TransformPoint(new Vector3(point, 0));
        var snapped = new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z);
        var back = Transform.InverseTransformPoint(snapped);
        return new Vector2(back.X, back.Y);
    }

    /// <summary>Whether a screen point hits this graphic once every raycast filter on it and above agrees.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var f in t.GameObject.GetComponents<ICanvasRaycastFilter>())
            {
                if (f is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (!f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        SetAllDirty();
        MarkCanvasDirty();
        UISystem.Current.ParentsChanged();
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.ParentsChanged();
        canvasRenderer.absoluteDepth = canvasRenderer.relativeDepth = -1;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>The rectangle changed size: the mesh follows it.</summary>
    public virtual void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnTransformParentChanged()
    {
        UISystem.Current.ParentsChanged();
        SetAllDirty();
    }

    protected internal override void OnDestroy() => UISystem.Current.ParentsChanged();
}
