/*
 * Moves glyph quads sideways after the text has been laid out. ModifyMesh walks the generator's
 * lines and, for each, counts the characters outside markup, derives the line's starting shift
 * from its alignment, then adds one more unit per character. c follows the position in the whole
 * text while v counts spacing slots in the line, so the two advance differently at a tag.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Letter spacing in hundredths of the font size, line by line and aware of markup: each line's
/// characters move apart around the line's alignment point. Characters are found through the
/// text generator's character-to-vertex map, so markup without vertices does not shift the rest.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Text))]
public sealed class TextSpacing : BaseMeshEffect
{
    private static readonly Regex Markup = new("<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>");
    public float m_Offset;
    private readonly List<UIVertex> _stream = new();

    public float offset
    {
        get => m_Offset;
        set
        {
            if (m_Offset == value) return;
            m_Offset = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>
    /// Anchors run in rows of three, so the remainder is the column: 4 gives 1 * 0.5 = 0.5, the
    /// centre.
    /// </summary>
    internal static float AlignmentFactor(TextAnchor a) => (int)a % 3 * 0.5f;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || GameObject.GetComponent<Text>() is not { } text) return;
        vh.GetUIVertexStream(_stream);
        var gen = text.cachedTextGenerator;
        var all = text.text ?? "";
        float unit = m_Offset * text.fontSize / 100f;
        float a = AlignmentFactor(text.alignment);
        var lines = gen.lines;
        int c = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            int from = Math.Min(lines[l].startCharIdx, all.Length);
            int to = l + 1 < lines.Count ? Math.Min(lines[l + 1].startCharIdx, all.Length) : all.Length;
            string line = all[from..to];
            string copy = line;
            if (gen.characterCountVisible - c < line.Length) copy = line[..Math.Max(0, Math.Min(line.Length, gen.characterCountVisible - c))] + " ";
            int n = copy.Length;
            if (text.supportRichText) foreach (Match m in Markup.Matches(copy)) n -= m.Length;
            // A closing space or newline is left out of the width. For "ab" plus a newline,
            // centred with unit 4, n is 3 and t is 1, so shift is 0.5 * 4 * (1 - 2) = -2 and the
            // letters move by -2 and 2.
            int t = line.Length > 0 && (line[^1] == ' ' || line[^1] == '\n') ? 1 : 0;
            float shift = a * unit * (t - (n - 1));
            int v = 0;
            for (int p = 0; p < copy.Length; p++, c++, v++)
            {
                if (text.supportRichText && Markup.Match(copy, p) is { Success: true } m && m.Index == p)
                {
                    p += m.Length - 1;
                    c += m.Length - 1;
                    // Cancels the loop's v++, so a tag takes no spacing slot.
                    v -= 1;
                }
                int vi = gen.CharacterToVertex(c);
                if (vi < 0) continue;
                // The generator counts four vertices to a quad, the stream six: vertex 8 is quad
                // 2, which starts at stream index 12.
                int s = vi / 4 * 6;
                if (s + 5 >= _stream.Count) goto done;
                for (int k = s; k < s + 6; k++)
                {
                    var x = _stream[k];
                    x.position.X += shift + unit * v;
                    _stream[k] = x;
                }
            }
        }
    done:
        vh.SetFromTriangleStream(_stream);
    }
}
