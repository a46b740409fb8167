using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A property a shader declares, with the value a draw gets when nothing else gives one. Texture
/// defaults name a plain texture: "white", "black", "grey" or "bump".
/// </summary>
public readonly record struct ShaderPropertyDefault(string Name, ShaderValueKind Type, Vector4 Value, string DefaultTexture = "white")
{
    public static ShaderPropertyDefault Float(string name, float v) => new(name, ShaderValueKind.Float, new Vector4(v, 0, 0, 0));
    public static ShaderPropertyDefault Color(string name, Engine.Maths.Color c) => new(name, ShaderValueKind.Color, c.ToVector4());
    public static ShaderPropertyDefault Vector(string name, Vector4 v) => new(name, ShaderValueKind.Vector, v);
    public static ShaderPropertyDefault Texture(string name, string defaultTexture = "white") => new(name, ShaderValueKind.Texture, Vector4.Zero, defaultTexture);
}
