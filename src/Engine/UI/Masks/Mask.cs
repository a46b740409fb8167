using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A stencil mask: its graphic draws the mask shape into the stencil buffer (shown only with
/// <see cref="ShowMaskGraphic"/>), the maskable graphics below draw only inside it, and after
/// them the shape is taken out of the stencil again. Masks nest: inside another mask the shape
/// counts only where the outer one drew. Raycasts outside the rectangle are refused.
/// </summary>
[Engine.Scripting.LuaClass]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour, IMaterialModifier, ICanvasRaycastFilter
{
    [SerializeField] private bool _showMaskGraphic = true;
    private Material? _write, _unmask;

    public bool ShowMaskGraphic { get => _showMaskGraphic; set { if (_showMaskGraphic != value) { _showMaskGraphic = value; Graphic?.SetMaterialDirty(); } } }

    public Graphic? Graphic => GameObject.GetComponent<Graphic>();

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Active, enabled and with an active graphic to draw the shape.</summary>
    public bool MaskEnabled() => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true };

    /// <summary>The material that takes the shape back out of the stencil after the children.</summary>
    internal Material? UnmaskMaterial => _unmask;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var g = Graphic;
        var oldWrite = _write; var oldUnmask = _unmask;
        _write = _unmask = null;
        if (!MaskEnabled() || g is null)
        {
            StencilMaterial.Remove(oldWrite); StencilMaterial.Remove(oldUnmask);
            return baseMaterial;
        }
        int depth = g is MaskableGraphic mg ? mg.StencilDepth : 0;
        int colorMask = _showMaskGraphic ? 15 : 0;
        _write = depth == 0
            ? StencilMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, colorMask)
            : StencilMaterial.Add(baseMaterial, depth, StencilOp.IncrementSaturate, CompareFunction.Equal, colorMask);
        _unmask = depth == 0
            ? StencilMaterial.Add(baseMaterial, 0, StencilOp.Zero, CompareFunction.Always, 0)
            : StencilMaterial.Add(baseMaterial, depth + 1, StencilOp.DecrementSaturate, CompareFunction.Equal, 0);
        StencilMaterial.Remove(oldWrite); StencilMaterial.Remove(oldUnmask);
        return _write;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable()
    {
        Changed();
        StencilMaterial.Remove(_write); StencilMaterial.Remove(_unmask);
        _write = _unmask = null;
    }

    private void Changed()
    {
        Graphic?.SetMaterialDirty();
        foreach (var g in GameObject.GetComponentsInChildren<MaskableGraphic>()) g.RecalculateMasking();
        UISystem.Current.MarkAllCanvasesDirty();
    }
}
