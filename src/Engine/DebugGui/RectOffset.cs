/*
 * Holds four edge distances as a value type and shrinks rectangles by them, comparing field by
 * field with exact float equality.
 */
namespace Engine.DebugGui;

/// <summary>Distances from the four edges of a rectangle, in GUI units.</summary>
public struct RectOffset(float left, float right, float top, float bottom) : IEquatable<RectOffset>
{
    /// <summary>
    /// The constructor order is left, right, top, bottom, not clockwise.
    /// </summary>
    public float Left = left, Right = right, Top = top, Bottom = bottom;

    public RectOffset(float all) : this(all, all, all, all) { }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    /// <summary>
    /// The size is not clamped: a margin of 4 turns (10, 10, 100, 40) into (14, 14, 92, 32), but a
    /// width of 6 becomes -2.
    /// </summary>
    public readonly Engine.Maths.Rect Remove(Engine.Maths.Rect r) =>
        new(r.X + Left, r.Y + Top, r.Width - Left - Right, r.Height - Top - Bottom);

    public readonly bool Equals(RectOffset o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public override readonly string ToString() => FormattableString.Invariant($"(l:{Left}, r:{Right}, t:{Top}, b:{Bottom})");
}
