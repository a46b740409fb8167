/*
 * Carries one shader value of any kind in an immutable struct whose Type says which of the other
 * fields holds it. The factories fill that field and leave the others at default, and
 * PropertySheet's typed getters check Type before they read Vector.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One typed shader value: floats and ints in X of <see cref="Vector"/>, colours as RGBA.</summary>
public readonly struct PropertyValue
{
    public readonly ShaderValueKind Type;
    public readonly Vector4 Vector;
    public readonly Matrix4x4 Matrix;
    public readonly Texture? Texture;

    public PropertyValue(ShaderValueKind type, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        Type = type;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    public static PropertyValue Float(float f) => new(ShaderValueKind.Float, new Vector4(f, 0, 0, 0), default, null);
    /// <summary>
    /// The int is stored as a float, so it is exact only up to 16777216 in size; 16777217 comes
    /// back as 16777216.
    /// </summary>
    public static PropertyValue Int(int i) => new(ShaderValueKind.Int, new Vector4(i, 0, 0, 0), default, null);
    public static PropertyValue Colour(Engine.Maths.Color c) => new(ShaderValueKind.Color, c.ToVector4(), default, null);
    public static PropertyValue Vec(Vector4 v) => new(ShaderValueKind.Vector, v, default, null);
    public static PropertyValue Mat(Matrix4x4 m) => new(ShaderValueKind.Matrix, default, m, null);
    public static PropertyValue Tex(Texture? t) => new(ShaderValueKind.Texture, default, default, t);

    /// <summary>
    /// Reads X without looking at Type, so a matrix or texture value from the factories gives 0.
    /// </summary>
    public float AsFloat => Vector.X;
    public Engine.Maths.Color AsColor => Engine.Maths.Color.FromVector4(Vector);

    public override string ToString() => Type switch
    {
        ShaderValueKind.Matrix => Matrix.ToString(),
        ShaderValueKind.Texture => Texture?.ToString() ?? "none",
        ShaderValueKind.Float or ShaderValueKind.Int => Vector.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Vector.ToString(),
    };
}
