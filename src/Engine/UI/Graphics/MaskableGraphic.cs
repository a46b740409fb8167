using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic that stencil masks and rect masks above it clip. Its mask step gives it a stencil
/// copy of its material that draws only where the <see cref="StencilDepth"/> masks above it drew.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class MaskableGraphic : Graphic, IMaskStep
{
    [SerializeField] private bool _maskable = true;
    private Material? _maskMaterial;

    public bool maskable { get => _maskable; set { if (_maskable != value) { _maskable = value; SetMaterialDirty(); } } }

    /// <summary>Active stencil masks strictly above this object (a mask on its own object excluded).</summary>
    public int StencilDepth
    {
        get
        {
            int n = 0;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Mask>() is { IsActiveAndEnabled: true } m && m.MaskEnabled()) n++;
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true }) break;
            }
            return n;
        }
    }

    Material IMaskStep.ApplyMask(Material baseMaterial)
    {
        var previous = _maskMaterial;
        _maskMaterial = null;
        Material result = baseMaterial;
        bool ownMask = GameObject.GetComponent<Mask>() is { IsActiveAndEnabled: true };
        if (_maskable && !ownMask)
        {
            int depth = StencilDepth;
            if (depth > 0)
            {
                _maskMaterial = StencilMaterial.Add(baseMaterial, depth, StencilOp.Keep, CompareFunction.Equal, 15, 255, 0);
                result = _maskMaterial;
            }
        }
        StencilMaterial.Remove(previous);
        return result;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StencilMaterial.Remove(_maskMaterial);
        _maskMaterial = null;
        SetMaterialDirty();
    }

    /// <summary>Called when the masks above change.</summary>
    public virtual void RecalculateMasking() => SetMaterialDirty();
}
