/*
 * Carries a shader value of any kind in one immutable struct, with a type tag saying which field
 * holds the payload. The static factories pair each tag with its field and leave the others at
 * default; the constructor stores what it is given and checks no such match.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One typed shader value: floats and ints in X of <see cref="Vector"/>, colours as RGBA.</summary>
public readonly struct PropertyValue
{
    public readonly ShaderPropertyType Type;
    public readonly Vector4 Vector;
    public readonly Matrix4x4 Matrix;
    public readonly Texture? Texture;

    public PropertyValue(ShaderPropertyType type, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        Type = type;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    public static PropertyValue Float(float f) => new(ShaderPropertyType.Float, new Vector4(f, 0, 0, 0), default, null);
    /// <summary>
    /// The int is kept as a float, so beyond 16777216 not every value survives: 16777217 is stored
    /// as 16777216.
    /// </summary>
    public static PropertyValue Int(int i) => new(ShaderPropertyType.Int, new Vector4(i, 0, 0, 0), default, null);
    public static PropertyValue Colour(Engine.Maths.Color c) => new(ShaderPropertyType.Color, c.ToVector4(), default, null);
    public static PropertyValue Vec(Vector4 v) => new(ShaderPropertyType.Vector, v, default, null);
    public static PropertyValue Mat(Matrix4x4 m) => new(ShaderPropertyType.Matrix, default, m, null);
    public static PropertyValue Tex(Texture? t) => new(ShaderPropertyType.Texture, default, default, t);

    /// <summary>
    /// Reads X whatever the type is, so a value made by Mat or Tex gives 0.
    /// </summary>
    public float AsFloat => Vector.X;
    public Engine.Maths.Color AsColor => Engine.Maths.Color.FromVector4(Vector);

    /// <summary>
    /// Colours and vectors share the last arm; numbers use the invariant culture, so 0.5 prints
    /// with a point on every system.
    /// </summary>
    public override string ToString() => Type switch
    {
        ShaderPropertyType.Matrix => Matrix.ToString(),
        ShaderPropertyType.Texture => Texture?.ToString() ?? "none",
        ShaderPropertyType.Float or ShaderPropertyType.Int => Vector.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Vector.ToString(),
    };
}
