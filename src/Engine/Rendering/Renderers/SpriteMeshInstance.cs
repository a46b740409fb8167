using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Stands in for the instance component of a skinned 2D sprite mesh: it keeps its own sorting
/// order and material array and applies both to the renderer on its object (when it is enabled
/// and whenever one is set). There is no skeleton and no mesh building; the renderer draws
/// whatever mesh it has.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class SpriteMeshInstance : Behaviour
{
    [SerializeField] private int _sortingOrder;
    [SerializeField] private Material?[] _sharedMaterials = [];

    /// <summary>The renderer on this object, or null.</summary>
    public Renderer? CachedRenderer => GetComponent<Renderer>();

    /// <summary>The sorting order the renderer is given.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (CachedRenderer is { } r) r.SortingOrder = value;
        }
    }

    /// <summary>The materials the renderer draws with (the array itself; set a new one to apply it).</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? [];
            if (CachedRenderer is { } r) r.SetSharedMaterials(_sharedMaterials);
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SharedMaterials = [value];
    }

    protected internal override void OnEnable()
    {
        if (CachedRenderer is not { } r) return;
        r.SortingOrder = _sortingOrder;
        if (_sharedMaterials.Length > 0) r.SetSharedMaterials(_sharedMaterials);
    }
}
