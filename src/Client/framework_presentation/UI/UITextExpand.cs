using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Justifies its text: the rect's spare width is shared out between the characters, except after
/// the characters named in <see cref="skips"/> (k from the line's start, or -k from its end).
/// </summary>
[RequireComponent(typeof(Text))]
public sealed class UITextExpand : BaseMeshEffect
{
    public int[] skips = [];
    [NonSerialized] private readonly List<UIVertex> stream = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        if (GameObject.GetComponent<Text>() is not { } text)
        {
            Log.Warning("LetterSpacing: Missing Text component");
            return;
        }
        if (GameObject.GetComponent<RectTransform>() is not { } rt)
        {
            Log.Warning("LetterSpacing: Missing RectTransform component");
            return;
        }
        var s = text.text ?? "";
        var skipList = skips ?? [];
        int gaps = s.Length - skipList.Length - 1;
        // No gap to share the width out over: the letters stay where they are.
        if (gaps <= 0) return;
        vh.GetUIVertexStream(stream);
        if (stream.Count == 0) return;
        float size = text.fontSize;
        if (size == 0) return;
        float step = (rt.Rect.Width - text.preferredWidth) / gaps / size;
        float t = TextQuadShift.AlignmentFactor(text.alignment);
        int line = -1, counted = 0, lastJ = -1;
        TextQuadShift.Shift(stream, s, (m, j) =>
        {
            // Characters come in line order: a new line starts at j 0.
            if (j <= lastJ || line < 0) { line++; counted = 0; }
            lastJ = j;
            float dx = size * step * counted - t * size * step * (m - 1);
            if (!Skipped(skipList, m, j)) counted++;
            return dx;
        });
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }

    private static bool Skipped(int[] skips, int m, int j)
    {
        foreach (int k in skips)
            if (k >= 0 ? k == j : k + (m - 1) == j) return true;
        return false;
    }
}
