/*
 * Binds the key-referenced field to Texture2D; loading, waiting callbacks and caching come from
 * the base class.
 */
using Engine.Rendering;

namespace Vitrel;

/// <summary>A key-referenced field for textures.</summary>
[Serializable]
public class UnreferenceTexturelField : UnreferenceAssetsField<Texture2D>
{
    public UnreferenceTexturelField() { }

    public UnreferenceTexturelField(string? key) : base(key) { }
}
