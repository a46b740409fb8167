namespace Engine.Rendering;

/// <summary>The kind of a shader property value.</summary>
public enum ShaderValueKind
{
    Float,
    Int,
    Color,
    Vector,
    Matrix,
    Texture,
}
