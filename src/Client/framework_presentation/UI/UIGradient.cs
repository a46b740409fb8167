/*
 * Tints a graphic's finished mesh in ModifyMesh, which leaves it untouched while the component is
 * inactive, the mesh is empty or Start has not yet found the Graphic. In global mode the triangle
 * stream is read just to find the gradient's two ends, and a vertex's position between them sets
 * its blend. In local mode its index within a group of four picks the colour. Both modes write
 * back through the VertexHelper and multiply, so the vertex's earlier tint and alpha still count.
 */
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Multiplies a two-colour gradient into its graphic's vertices: across the whole mesh
/// (<see cref="GradientMode.Global"/>, vertical or horizontal) or across each quad
/// (<see cref="GradientMode.Local"/>, also diagonally). Unless <see cref="overwriteAllColor"/>, only
/// vertices still in the graphic's own colour are coloured.
/// </summary>
public sealed class UIGradient : BaseMeshEffect
{
    public enum GradientMode { Global = 0, Local = 1 }

    public enum GradientDir { Vertical = 0, Horizontal = 1, DiagonalLeftToRight = 2, DiagonalRightToLeft = 3 }

    public GradientMode gradientMode = GradientMode.Global;
    public GradientDir gradientDir = GradientDir.Vertical;
    public bool overwriteAllColor;
    public Color vertex1 = Color.White;
    public Color vertex2 = Color.Black;
    [NonSerialized] private Graphic? targetGraphic;
    [NonSerialized] private readonly List<UIVertex> stream = new();

    protected override void Start() => targetGraphic = GameObject.GetComponent<Graphic>();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0 || targetGraphic is null || !targetGraphic) return;
        var own = targetGraphic.color;
        var v = new UIVertex();
        if (gradientMode == GradientMode.Global)
        {
            // Diagonals need quad corners, so global mode falls back to vertical; the field itself
            // is overwritten, and a later switch to Local finds Vertical.
            if (gradientDir is GradientDir.DiagonalLeftToRight or GradientDir.DiagonalRightToLeft) gradientDir = GradientDir.Vertical;
            bool vertical = gradientDir == GradientDir.Vertical;
            vh.GetUIVertexStream(stream);
            if (stream.Count == 0) return;
            float bottom = Coord(stream[^1], vertical), top = Coord(stream[0], vertical);
            if (bottom == top)
            {
                // The stream starts and ends on the same coordinate (a plain quad does): span the whole mesh.
                bottom = float.PositiveInfinity;
                top = float.NegativeInfinity;
                foreach (var sv in stream)
                {
                    float c = Coord(sv, vertical);
                    bottom = MathF.Min(bottom, c);
                    top = MathF.Max(top, c);
                }
            }
            float range = top - bottom;
            // Here every vertex shares one coordinate, so the numerator below is 0 as well:
            // dividing by 1 avoids NaN and gives f = 0, which is vertex2.
            if (range == 0) range = 1;
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                if (!overwriteAllColor && !SameColor(v.color.ToColor(), own)) continue;
                // The range may be negative: with top 0 and bottom 100, x = 25 gives (25 - 100) /
                // -100 = 0.75, three quarters vertex1. Vertices beyond either end are clamped to
                // that end's colour.
                float f = Math.Clamp((Coord(v, vertical) - bottom) / range, 0f, 1f);
                v.color = Multiply(v.color, Mix(f));
                vh.SetUIVertex(v, i);
            }
            return;
        }
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            if (!overwriteAllColor && !NearColor(v.color.ToColor(), own)) continue;
            var mid = Mix(0.5f);
            // Relies on each quad being four consecutive vertices. The last three arms serve
            // DiagonalRightToLeft: corners 1 and 3 get the pure colours, 0 and 2 the midpoint.
            var c = (gradientDir, i % 4) switch
            {
                (GradientDir.Vertical, 0 or 1) => vertex1,
                (GradientDir.Vertical, _) => vertex2,
                (GradientDir.Horizontal, 0 or 3) => vertex1,
                (GradientDir.Horizontal, _) => vertex2,
                (GradientDir.DiagonalLeftToRight, 0) => vertex1,
                (GradientDir.DiagonalLeftToRight, 2) => vertex2,
                (GradientDir.DiagonalLeftToRight, _) => mid,
                (_, 1) => vertex1,
                (_, 3) => vertex2,
                _ => mid,
            };
            v.color = Multiply(v.color, c);
            vh.SetUIVertex(v, i);
        }
    }

    private Color Mix(float f) => new(
        vertex2.R + (vertex1.R - vertex2.R) * f,
        vertex2.G + (vertex1.G - vertex2.G) * f,
        vertex2.B + (vertex1.B - vertex2.B) * f,
        vertex2.A + (vertex1.A - vertex2.A) * f);

    private static float Coord(in UIVertex v, bool vertical) => vertical ? v.position.Y : v.position.X;

    /// <summary>The vertex's bytes as fractions times the colour, back to bytes (halves to even).</summary>
    private static Color32 Multiply(Color32 c, Color by) => Color32.FromColor(new Color(c.R / 255f * by.R, c.G / 255f * by.G, c.B / 255f * by.B, c.A / 255f * by.A));

    /// <summary>
    /// Squared distance under about 1e-10 means about 0.00001 in all, far less than one byte step
    /// (1 / 255, about 0.0039).
    /// </summary>
    private static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }

    /// <summary>
    /// Rounding a channel to a byte moves it by at most about 0.00196, which 0.003 tolerates, while
    /// a whole byte step is rejected.
    /// </summary>
    private static bool NearColor(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.003f && MathF.Abs(a.G - b.G) < 0.003f && MathF.Abs(a.B - b.B) < 0.003f && MathF.Abs(a.A - b.A) < 0.003f;
}
