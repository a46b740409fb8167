namespace Engine.Rendering;

/// <summary>
/// A shader entry of a bundle (JSON, ".shader"): only the name of a shader the program ships.
/// Bundles never carry shader code.
/// </summary>
[Serializable]
public sealed class ShaderReferenceDocument
{
    public string name = "";
}
