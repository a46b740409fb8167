namespace Engine.Rendering;

/// <summary>
/// A material as a bundle stores it (JSON, ".mat"): the name of a shader the program ships, the
/// render queue (-1 follows the shader), keywords and values.
/// </summary>
[Serializable]
public sealed class MaterialDocument
{
    public string shader = "";
    public int renderQueue = -1;
    public string[] keywords = [];
    public MaterialValueDocument[] values = [];
}
