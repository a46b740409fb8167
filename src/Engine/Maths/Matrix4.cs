/*
 * Builds, applies, combines and inverts 4x4 matrices for column vectors. Frames are put together
 * from columns, and the product is formed by sending each column of the right matrix through the
 * left one. Determinant and Inverse share one private routine that computes the adjugate and the
 * determinant together. Inversion does not throw on failure but returns the zero matrix, so a
 * caller that needs to know must check for that.
 */
using System.Numerics;

namespace Engine.Maths;

/// <summary>
/// A 4x4 float matrix that multiplies column vectors (a position p as (p, 1), a direction d as
/// (d, 0)), so a frame is built from its axis columns and its origin column. <c>Mrc</c> is row r,
/// column c. System.Numerics' matrix multiplies row vectors; this one is for code written the other
/// way round.
/// </summary>
[Engine.Scripting.LuaClass]
public struct Matrix4 : IEquatable<Matrix4>
{
    /// <summary>
    /// One line per row. In a frame the axes are the first three columns and the origin is M03,
    /// M13, M23, not the last row.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    /// <summary>
    /// Also what Inverse returns on failure; it sends every finite vector to zero.
    /// </summary>
    public static Matrix4 Zero => default;

    public static Matrix4 Identity => FromColumns(new Vector4(1, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));

    /// <summary>
    /// Each argument fills one column from top to bottom, so the assignments below read as the
    /// transpose of the row-by-row field order.
    /// </summary>
    public static Matrix4 FromColumns(Vector4 c0, Vector4 c1, Vector4 c2, Vector4 c3) => new()
    {
        M00 = c0.X, M10 = c0.Y, M20 = c0.Z, M30 = c0.W,
        M01 = c1.X, M11 = c1.Y, M21 = c1.Z, M31 = c1.W,
        M02 = c2.X, M12 = c2.Y, M22 = c2.Z, M32 = c2.W,
        M03 = c3.X, M13 = c3.Y, M23 = c3.Z, M33 = c3.W,
    };

    /// <summary>The frame with axes x, y, z (directions) and origin o (a position).</summary>
    public static Matrix4 FromFrame(Vector3 x, Vector3 y, Vector3 z, Vector3 o) =>
        FromColumns(new Vector4(x, 0f), new Vector4(y, 0f), new Vector4(z, 0f), new Vector4(o, 1f));

    public Vector4 GetColumn(int c) => c switch
    {
        0 => new Vector4(M00, M10, M20, M30),
        1 => new Vector4(M01, M11, M21, M31),
        2 => new Vector4(M02, M12, M22, M32),
        3 => new Vector4(M03, M13, M23, M33),
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    /// <summary>
    /// Each result component is the dot product of a row with v. The fourth is kept here, while
    /// MultiplyPoint and MultiplyVector drop it, so a projective matrix needs this method and then
    /// a division by W.
    /// </summary>
    public Vector4 Multiply(Vector4 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z + M03 * v.W,
        M10 * v.X + M11 * v.Y + M12 * v.Z + M13 * v.W,
        M20 * v.X + M21 * v.Y + M22 * v.Z + M23 * v.W,
        M30 * v.X + M31 * v.Y + M32 * v.Z + M33 * v.W);

    /// <summary>The first three components of M·(p, 1).</summary>
    public Vector3 MultiplyPoint(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>The first three components of M·(d, 0).</summary>
    public Vector3 MultiplyVector(Vector3 d) => new(
        M00 * d.X + M01 * d.Y + M02 * d.Z,
        M10 * d.X + M11 * d.Y + M12 * d.Z,
        M20 * d.X + M21 * d.Y + M22 * d.Z);

    /// <summary>
    /// Column c of the product is a applied to column c of b, so the right operand acts first. With
    /// a moving by 3 along X and b scaling by 2, a * b takes x = 1 to 5, while b * a takes it to 8.
    /// </summary>
    public static Matrix4 operator *(Matrix4 a, Matrix4 b) => FromColumns(
        a.Multiply(b.GetColumn(0)), a.Multiply(b.GetColumn(1)), a.Multiply(b.GetColumn(2)), a.Multiply(b.GetColumn(3)));

    public readonly float Determinant
    {
        // Runs the full adjugate and discards it, so code that needs the inverse as well gains
        // nothing by asking for the determinant first.
        get
        {
            Adjugate(out float det);
            return det;
        }
    }

    /// <summary>
    /// The general inverse (adjugate over the determinant). A singular matrix, or one whose
    /// inverse would not be finite, gives <see cref="Zero"/>.
    /// </summary>
    public readonly Matrix4 Inverse
    {
        get
        {
            var a = Adjugate(out float det);
            // The test is for exactly zero, so a nearly singular matrix goes on to the division. A
            // NaN or infinite determinant, as from non-finite elements or overflow, stops here.
            if (det == 0f || !float.IsFinite(det)) return Zero;
            // For a scale of 2 on three axes the determinant is 8 and the adjugate's M00 is 4, so
            // the inverse's M00 is 4 / 8 = 0.5.
            float k = 1f / det;
            var r = new Matrix4
            {
                M00 = a.M00 * k, M01 = a.M01 * k, M02 = a.M02 * k, M03 = a.M03 * k,
                M10 = a.M10 * k, M11 = a.M11 * k, M12 = a.M12 * k, M13 = a.M13 * k,
                M20 = a.M20 * k, M21 = a.M21 * k, M22 = a.M22 * k, M23 = a.M23 * k,
                M30 = a.M30 * k, M31 = a.M31 * k, M32 = a.M32 * k, M33 = a.M33 * k,
            };
            // A tiny determinant can pass the first test and still overflow: 1 / 1e-40 is infinite
            // as a float. Checking the result keeps infinities and NaN from reaching the caller.
            return r.IsFinite ? r : Zero;
        }
    }

    /// <summary>
    /// A single NaN or infinite element makes this false; Inverse relies on it for its last check.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(M00) && float.IsFinite(M01) && float.IsFinite(M02) && float.IsFinite(M03) &&
        float.IsFinite(M10) && float.IsFinite(M11) && float.IsFinite(M12) && float.IsFinite(M13) &&
        float.IsFinite(M20) && float.IsFinite(M21) && float.IsFinite(M22) && float.IsFinite(M23) &&
        float.IsFinite(M30) && float.IsFinite(M31) && float.IsFinite(M32) && float.IsFinite(M33);

    /// <summary>The adjugate (transposed cofactors) and the determinant.</summary>
    private readonly Matrix4 Adjugate(out float det)
    {
        float a00 = M00, a01 = M01, a02 = M02, a03 = M03;
        float a10 = M10, a11 = M11, a12 = M12, a13 = M13;
        float a20 = M20, a21 = M21, a22 = M22, a23 = M23;
        float a30 = M30, a31 = M31, a32 = M32, a33 = M33;

        // The 2x2 determinants of the top two rows (b00 to b05) and of the bottom two (b06 to
        // b11), one for each pair of columns. Computing them once lets the determinant and all
        // sixteen cofactors reuse them.
        float b00 = a00 * a11 - a01 * a10, b01 = a00 * a12 - a02 * a10, b02 = a00 * a13 - a03 * a10;
        float b03 = a01 * a12 - a02 * a11, b04 = a01 * a13 - a03 * a11, b05 = a02 * a13 - a03 * a12;
        float b06 = a20 * a31 - a21 * a30, b07 = a20 * a32 - a22 * a30, b08 = a20 * a33 - a23 * a30;
        float b09 = a21 * a32 - a22 * a31, b10 = a21 * a33 - a23 * a31, b11 = a22 * a33 - a23 * a32;

        // Expands along the top two rows: each top pair is multiplied by the bottom pair of the
        // other two columns, so b00 (columns 0, 1) meets b11 (columns 2, 3). The signs belong to
        // that pairing and must change with it.
        det = b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06;
        // The cofactors are already transposed here: columns 0 and 1 combine top-row elements with
        // bottom pairs, columns 2 and 3 bottom-row elements with top pairs.
        return new Matrix4
        {
            M00 = a11 * b11 - a12 * b10 + a13 * b09, M01 = a02 * b10 - a01 * b11 - a03 * b09,
            M02 = a31 * b05 - a32 * b04 + a33 * b03, M03 = a22 * b04 - a21 * b05 - a23 * b03,
            M10 = a12 * b08 - a10 * b11 - a13 * b07, M11 = a00 * b11 - a02 * b08 + a03 * b07,
            M12 = a32 * b02 - a30 * b05 - a33 * b01, M13 = a20 * b05 - a22 * b02 + a23 * b01,
            M20 = a10 * b10 - a11 * b08 + a13 * b06, M21 = a01 * b08 - a00 * b10 - a03 * b06,
            M22 = a30 * b04 - a31 * b02 + a33 * b00, M23 = a21 * b02 - a20 * b04 - a23 * b00,
            M30 = a11 * b07 - a10 * b09 - a12 * b06, M31 = a00 * b09 - a01 * b07 + a02 * b06,
            M32 = a31 * b01 - a30 * b03 - a32 * b00, M33 = a20 * b03 - a21 * b01 + a22 * b00,
        };
    }

    /// <summary>
    /// Exact comparison without tolerance; a matrix holding a NaN does not equal even itself.
    /// </summary>
    public readonly bool Equals(Matrix4 o) =>
        M00 == o.M00 && M01 == o.M01 && M02 == o.M02 && M03 == o.M03 &&
        M10 == o.M10 && M11 == o.M11 && M12 == o.M12 && M13 == o.M13 &&
        M20 == o.M20 && M21 == o.M21 && M22 == o.M22 && M23 == o.M23 &&
        M30 == o.M30 && M31 == o.M31 && M32 == o.M32 && M33 == o.M33;

    public override readonly bool Equals(object? obj) => obj is Matrix4 m && Equals(m);

    /// <summary>
    /// Hashes only the diagonal and the origin column. Equal matrices still agree, but those that
    /// differ only in other elements share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(M00, M11, M22, M33, M03, M13, M23);

    public override readonly string ToString() =>
        $"[{M00}, {M01}, {M02}, {M03}; {M10}, {M11}, {M12}, {M13}; {M20}, {M21}, {M22}, {M23}; {M30}, {M31}, {M32}, {M33}]";
}
