namespace Engine.Rendering;

/// <summary>
/// A shader as the program ships it: name, render queue, tags, properties with defaults, the
/// keywords its variants switch on, and its passes. Registered with <see cref="Shader.Register"/>.
/// </summary>
public sealed class ShaderSource
{
    public required string Name { get; init; }
    public int RenderQueue { get; init; } = (int)Rendering.RenderQueue.Geometry;
    public IReadOnlyDictionary<string, string> Tags { get; init; } = new Dictionary<string, string>();
    public IReadOnlyList<ShaderPropertyDefault> Properties { get; init; } = [];
    /// <summary>Keywords that select variants; any other keyword leaves the variant as it is.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public required IReadOnlyList<ShaderPass> Passes { get; init; }
}
