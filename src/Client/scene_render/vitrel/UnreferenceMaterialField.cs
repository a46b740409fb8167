/*
 * Binds the key-referenced field to Material; loading, waiting callbacks and caching come from the
 * base class.
 */
using Engine.Rendering;

namespace Vitrel;

/// <summary>A key-referenced field for materials.</summary>
[Serializable]
public class UnreferenceMaterialField : UnreferenceAssetsField<Material>
{
    public UnreferenceMaterialField() { }

    public UnreferenceMaterialField(string? key) : base(key) { }
}
