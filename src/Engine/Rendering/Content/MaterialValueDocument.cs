namespace Engine.Rendering;

/// <summary>
/// One value of a stored material: its property name, its kind ("float", "int", "color",
/// "vector", "matrix" or "texture"), its numbers, or for a texture the name of an image asset of
/// the same bundle.
/// </summary>
[Serializable]
public sealed class MaterialValueDocument
{
    public string name = "";
    public string type = "";
    public float[] value = [];
    public string texture = "";
}
