/*
 * Keeps one draw's inputs for later inspection, with uniforms keyed by name so that a reader need
 * not know their order in the variant. The helpers look up a uniform's value or where it came
 * from, and throw KeyNotFoundException for a name the draw lacks.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>A draw as the null device recorded it.</summary>
public sealed record DrawRecord(
    Camera? Camera,
    Renderer? Renderer,
    Material Material,
    Shader Shader,
    int Pass,
    IReadOnlyList<string> Keywords,
    Mesh Mesh,
    int SubMesh,
    RenderTexture? Target,
    RenderState State,
    Matrix4x4 ObjectToWorld,
    IReadOnlyDictionary<string, (PropertyValue Value, ValueSource Source)> Values)
{
    public PropertyValue Value(string name) => Values.TryGetValue(name, out var v) ? v.Value : throw new KeyNotFoundException($"The draw has no uniform '{name}'.");
    public ValueSource SourceOf(string name) => Values[name].Source;
    public Color ColorOf(string name) => Value(name).AsColor;
    /// <summary>
    /// A draw without a renderer is labelled as a blit, so the name can be read without a null
    /// check.
    /// </summary>
    public string ObjectName => Renderer is not null ? Renderer.GameObject.Name : "(blit)";
}
