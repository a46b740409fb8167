/*
 * Holds the reflection cubemap choice of one preset for characters, which QualitySetting reads
 * when it fills the global texture or a single renderer's block.
 */
using Engine.Core;

namespace Vitrel;

/// <summary>The preset values for characters (layer 9): their reflection cubemap.</summary>
public sealed class QualityCharacter : EngineObject
{
    public static readonly int QualityObjLayer = 9;

    /// <summary>
    /// While false, QualitySetting requests a null texture and never loads reflectionCubemap.
    /// </summary>
    public bool enableReflectionCubemap;
    public UnreferenceCubmapField reflectionCubemap = new();
    [NonSerialized] public bool dirty = true;

    public bool EnableReflectionCubemap { get => enableReflectionCubemap; set { enableReflectionCubemap = value; dirty = true; } }
    public UnreferenceCubmapField ReflectionCubemap { get => reflectionCubemap; set { reflectionCubemap = value; dirty = true; } }
    public bool IsDirty => dirty;
    public void CleanDirty() => dirty = false;
    public void setDirty() => dirty = true;
}
