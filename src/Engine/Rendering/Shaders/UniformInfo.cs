namespace Engine.Rendering;

/// <summary>A uniform a compiled variant reads: its name, property id and GLSL type.</summary>
public sealed record UniformInfo(string Name, int Id, string GlslType)
{
    public bool IsSampler => GlslType.StartsWith("sampler", StringComparison.Ordinal);
    public bool IsCube => GlslType == "samplerCube";
}
