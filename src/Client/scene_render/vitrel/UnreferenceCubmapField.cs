using Engine.Rendering;

namespace Vitrel;

/// <summary>A key-referenced field for cube textures.</summary>
[Serializable]
public class UnreferenceCubmapField : UnreferenceAssetsField<Cubemap>
{
    public UnreferenceCubmapField() { }

    public UnreferenceCubmapField(string? key) : base(key) { }
}
