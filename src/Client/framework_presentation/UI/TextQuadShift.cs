using Engine.UI;

namespace Tavrin;

/// <summary>
/// The character walk the text layout effects share: the text split at "\n", six stream vertices
/// per character and one more quad for each newline, stopping where the stream runs out.
/// </summary>
internal static class TextQuadShift
{
    public const int VerticesPerCharacter = 6;

    /// <summary>0 for left-aligned anchors, 0.5 for centred, 1 for right-aligned.</summary>
    public static float AlignmentFactor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    /// <summary>
    /// Moves each character's six vertices right by <paramref name="offset"/>(line length,
    /// character index in the line, offset state) in line order.
    /// </summary>
    public static void Shift(List<UIVertex> stream, string text, Func<int, int, float> offset)
    {
        int u = 0;
        foreach (var line in text.Split('\n'))
        {
            int m = line.Length;
            for (int j = 0; j < m; j++)
            {
                int first = VerticesPerCharacter * u;
                if (first + VerticesPerCharacter > stream.Count) return;
                float dx = offset(m, j);
                for (int k = first; k < first + VerticesPerCharacter; k++)
                {
                    var v = stream[k];
                    v.position.X += dx;
                    stream[k] = v;
                }
                u++;
            }
            u++;
        }
    }
}
