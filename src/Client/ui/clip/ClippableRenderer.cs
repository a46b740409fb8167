using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Vitrel;

namespace Game;

/// <summary>
/// Lets the rectangular UI mask above cut the renderers below this object (3D models, particle
/// systems): it registers with the mask as a clippable, switches the rect-clip keyword on for
/// their materials while the mask is active, and hands them the mask's rectangle in the viewport
/// space of the root canvas's camera, scaled to −1..1, as the renderer-wide shader value
/// "_ClipRect". The renderers are never hidden or culled here; their shaders do the cutting.
/// Materials and renderers are collected once, the first time clipping turns on.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(RectTransform))]
public class ClippableRenderer : Behaviour, IClippable, ICanvasGroupHandler
{
    protected static readonly int ClipRectId = ShaderPropertyIds.Get("_ClipRect");

    [System.NonSerialized] protected RectMask2D? m_ParentMask;
    [System.NonSerialized] private RectTransform? m_RectTransform;
    [System.NonSerialized] private Canvas? m_Canvas;
    [System.NonSerialized] protected bool cullEnabled;
    [System.NonSerialized] protected HashSet<Material>? mats;
    [System.NonSerialized] protected HashSet<RendererMaterialPropertyBlock>? materialBlocks;
    [System.NonSerialized] private readonly Vector3[] m_Corners = new Vector3[4];

    public virtual GameObject gameObject => GameObject;

    public virtual RectTransform rectTransform => m_RectTransform is not null && m_RectTransform ? m_RectTransform : m_RectTransform = GetComponent<RectTransform>()!;

    /// <summary>The first active, enabled canvas on this object or its active ancestors, nearest first (looked up again once gone).</summary>
    public Canvas? canvas
    {
        get
        {
            if (m_Canvas is not null && m_Canvas) return m_Canvas;
            m_Canvas = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveInHierarchy) continue;
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) return m_Canvas = c;
            }
            return null;
        }
    }

    /// <summary>The mask clipping this component now, or null.</summary>
    public RectMask2D? ParentMask => m_ParentMask;

    /// <summary>Whether the rect-clip keyword is on for the collected materials.</summary>
    public bool CullEnabled => cullEnabled;

    public IReadOnlyCollection<Material> Materials => (IReadOnlyCollection<Material>?)mats ?? [];

    /// <summary>This component's rectangle in the root canvas's local space (bottom-left corner and size).</summary>
    public Rect rootCanvasRect
    {
        get
        {
            rectTransform.GetWorldCorners(m_Corners);
            var root = canvas?.RootCanvas;
            if (root is not null)
                for (int i = 0; i < 4; i++) m_Corners[i] = root.Transform.InverseTransformPoint(m_Corners[i]);
            return new Rect(m_Corners[0].X, m_Corners[0].Y, m_Corners[2].X - m_Corners[0].X, m_Corners[2].Y - m_Corners[0].Y);
        }
    }

    protected override void OnEnable() => UpdateClipParent();

    protected override void OnDisable() => UpdateClipParent();

    protected override void OnTransformParentChanged()
    {
        m_Canvas = null;
        UpdateClipParent();
    }

    public virtual void OnCanvasGroupChanged() => UpdateClipParent();

    public virtual void RecalculateClipping() => UpdateClipParent();

    public virtual void Cull(Rect clipRect, bool validRect) { }

    public virtual void SetClipSoftness(Vector2 softness) { }

    /// <summary>
    /// Writes the mask's rectangle (root canvas space) as "_ClipRect" in the viewport space of the
    /// root canvas's camera scaled to −1..1; nothing without a camera (an overlay canvas has none). The
    /// valid flag is not consulted: an empty rectangle is written too.
    /// </summary>
    public virtual void SetClipRect(Rect clipRect, bool validRect)
    {
        var root = canvas?.RootCanvas;
        var cam = root is null || root.RenderMode == Engine.UI.RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        if (root is null || cam is null || !cam) return;
        var a = cam.WorldToViewportPoint(root.Transform.TransformPoint(new Vector3(clipRect.XMin, clipRect.YMin, 0)));
        var b = cam.WorldToViewportPoint(root.Transform.TransformPoint(new Vector3(clipRect.XMax, clipRect.YMax, 0)));
        var value = new Vector4(2 * a.X - 1, 2 * a.Y - 1, 2 * b.X - 1, 2 * b.Y - 1);
        if (materialBlocks is null) return;
        foreach (var block in materialBlocks)
            if (block) block.SetVector(ClipRectId, value, -1);
    }

    /// <summary>Follows the mask the engine finds for this element; clipping is on while that mask is active.</summary>
    protected void UpdateClipParent()
    {
        var found = IsActiveAndEnabled ? RectMask2D.FindFor(this) : null;
        if (found is not null && !found.IsActiveAndEnabled) found = null;
        if (!ReferenceEquals(found, m_ParentMask))
        {
            if (m_ParentMask is not null && m_ParentMask) m_ParentMask.RemoveClippable(this);
            m_ParentMask = found;
            found?.AddClippable(this);
        }
        else if (m_ParentMask is not null && !m_ParentMask.IsActiveAndEnabled)
        {
            if (m_ParentMask) m_ParentMask.RemoveClippable(this);
            m_ParentMask = null;
        }
        UpdateMaterialsCull(m_ParentMask is not null && m_ParentMask.IsActiveAndEnabled);
    }

    /// <summary>Switches the rect-clip keyword on or off for the collected materials (collecting them the first time it turns on).</summary>
    public virtual void UpdateMaterialsCull(bool cull)
    {
        if (cull == cullEnabled) return;
        cullEnabled = cull;
        if (cull)
        {
            if (mats is null) Collect();
            foreach (var m in mats!) if (m) m.EnableKeyword(BuiltinShaders.ClipRectKeyword);
        }
        else if (mats is not null)
            foreach (var m in mats) if (m) m.DisableKeyword(BuiltinShaders.ClipRectKeyword);
    }

    /// <summary>Every renderer below (inactive ones too): its own material instances, and its property block.</summary>
    protected virtual void Collect() => CollectRenderers(switchOff: true);

    protected void CollectRenderers(bool switchOff)
    {
        mats = new HashSet<Material>();
        materialBlocks = new HashSet<RendererMaterialPropertyBlock>();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            foreach (var m in r.Materials)
            {
                if (m is null || !m || !mats.Add(m)) continue;
                if (switchOff) m.DisableKeyword(BuiltinShaders.ClipRectKeyword);
            }
            materialBlocks.Add(r.GameObject.GetOrAddComponent<RendererMaterialPropertyBlock>());
        }
    }
}
