/*
 * Turns a marked-up string into lines, character positions and textured quads in three passes over
 * shared lists. Parse makes one item per UTF-16 unit with its size, style, colour and advance;
 * BreakLines sets each item's pen position and line; Emit places the lines in the extents and
 * writes the vertices. Populate runs all three, while the preferred-size methods stop after the
 * second and replace the items and line spans but not the emitted results. The passes must run in
 * this order, and an instance can serve only one layout at a time.
 */
using System.Globalization;
using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>
/// Lays out a string for a text: markup (b, i, size, color, material) when rich text is on,
/// wrapping at spaces (never at U+00A0) and around CJK characters, alignment in the extents,
/// truncation below them. Every character of the string gets four vertices (top-left, top-right,
/// bottom-right, bottom-left): glyphs a quad, spaces, "\r", "\n", bold, italic, material and named
/// colour tags a zero-area quad on the baseline; only the characters of "&lt;color=#..&gt;",
/// "&lt;/color&gt;", "&lt;size=..&gt;" and "&lt;/size&gt;" get none. Positions are pixels, y up.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class TextGenerator
{
    /// <summary>
    /// Glyph draws a quad, ZeroArea and Newline give four coinciding vertices, and NoVertex gives
    /// none. Newline also forces the end of a line.
    /// </summary>
    private enum Kind : byte { Glyph, ZeroArea, NoVertex, Newline }

    private struct Item
    {
        public int Codepoint;
        public Kind Kind;
        public int Size;
        public FontStyle Style;
        public Color Color;
        /// <summary>
        /// Pen position in pixels from the start of the item's line; BreakLines sets it, and sets
        /// it again when the item moves to the next line.
        /// </summary>
        public float X;
        public int Advance;
        public int Line;
    }

    /// <summary>
    /// Index k here is index k of the string, as tag characters and the second half of a surrogate
    /// pair get items too. The character results rely on this.
    /// </summary>
    private readonly List<Item> _items = new();
    /// <summary>
    /// End is inclusive, so an empty line has End = Start - 1. Width leaves out spaces at the end
    /// of the line.
    /// </summary>
    private readonly List<(int Start, int End, int MaxSize, float Width)> _lineSpans = new();
    private readonly List<UIVertex> _verts = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<UICharInfo> _chars = new();
    private readonly List<int> _charToVertex = new();

    public IList<UIVertex> verts => _verts;
    public IList<UILineInfo> lines => _lines;
    public IList<UICharInfo> characters => _chars;

    public int vertexCount => _verts.Count;
    public int lineCount => _lines.Count;
    public int characterCount => _chars.Count;

    /// <summary>Characters on the lines that fit (all of them unless truncated).</summary>
    public int characterCountVisible { get; private set; }

    public Rect rectExtents { get; private set; }

    public void GetLines(List<UILineInfo> lines) { lines.Clear(); lines.AddRange(_lines); }
    public void GetCharacters(List<UICharInfo> chars) { chars.Clear(); chars.AddRange(_chars); }
    public void GetVertices(List<UIVertex> vertices) { vertices.Clear(); vertices.AddRange(_verts); }

    /// <summary>The first of a character's four vertices, or -1 when it has none.</summary>
    public int CharacterToVertex(int charIndex) => charIndex >= 0 && charIndex < _charToVertex.Count ? _charToVertex[charIndex] : -1;

    public void Invalidate()
    {
        // Clears only the emitted results; the items and line spans are cleared by the next Parse
        // and BreakLines.
        _verts.Clear(); _lines.Clear(); _chars.Clear(); _charToVertex.Clear();
        characterCountVisible = 0;
    }

    /// <summary>Lays the string out; false (and nothing generated) without a font.</summary>
    public bool Populate(string? str, TextGenerationSettings settings)
    {
        Invalidate();
        if (settings.font is null || !settings.font) return false;
        str ??= "";
        Parse(str, settings);
        float width = settings.generationExtents.X;
        // Extents with no width switch wrapping off instead of putting each character on its own
        // line.
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        BreakLines(wrap ? width : float.PositiveInfinity);
        Emit(str, settings);
        return true;
    }

    public float GetPreferredWidth(string? str, TextGenerationSettings settings)
    {
        if (settings.font is null || !settings.font) return 0;
        Parse(str ?? "", settings);
        BreakLines(float.PositiveInfinity);
        float w = 0;
        foreach (var l in _lineSpans) w = MathF.Max(w, l.Width);
        return w;
    }

    public float GetPreferredHeight(string? str, TextGenerationSettings settings)
    {
        if (settings.font is null || !settings.font) return 0;
        Parse(str ?? "", settings);
        float width = settings.generationExtents.X;
        BreakLines(settings.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0 ? width : float.PositiveInfinity);
        return TotalHeight(settings);
    }

    /// <summary>
    /// Gives whole pixels, at least 1. Halves round to the even number: 14 at scale 1.5 gives 21,
    /// but 15 gives 22.5 and so 22.
    /// </summary>
    private static int Scaled(int size, float scale) => Math.Max(1, (int)MathF.Round(size * (scale > 0 ? scale : 1)));

    private void Parse(string s, TextGenerationSettings st)
    {
        _items.Clear();
        var font = st.font;
        float scale = st.scaleFactor > 0 ? st.scaleFactor : 1;
        var sizes = new Stack<int>();
        var colours = new Stack<Color>();
        // Bold and italic need only a nesting depth, while sizes and colours need stacks to
        // restore the outer value.
        int bold = 0, italic = 0;
        int baseSize = Scaled(st.fontSize, scale);
        for (int i = 0; i < s.Length;)
        {
            // A '<' that does not begin a recognised tag falls through and is laid out as an
            // ordinary character.
            if (st.richText && s[i] == '<' && Tag(s, i, out int len, out var kind, out var action))
            {
                switch (action.Name)
                {
                    case "b": bold++; break;
                    // A closing tag with no open partner changes nothing, though its characters
                    // are still taken as markup.
                    case "/b": if (bold > 0) bold--; break;
                    case "i": italic++; break;
                    case "/i": if (italic > 0) italic--; break;
                    // An unreadable or zero size pushes the size already in force, so that the
                    // matching closing tag pops this entry and not an outer one.
                    case "size": sizes.Push(action.Size > 0 ? Scaled(action.Size, scale) : (sizes.Count > 0 ? sizes.Peek() : baseSize)); break;
                    case "/size": if (sizes.Count > 0) sizes.Pop(); break;
                    case "color": colours.Push(action.Colour); break;
                    case "/color": if (colours.Count > 0) colours.Pop(); break;
                }
                // Read after the switch, so the tag's own characters carry the size that holds
                // after it.
                int sz = sizes.Count > 0 ? sizes.Peek() : baseSize;
                for (int k = 0; k < len; k++)
                    _items.Add(new Item { Codepoint = s[i + k], Kind = kind, Size = sz, Color = colours.Count > 0 ? colours.Peek() : st.color });
                i += len;
                continue;
            }
            int cp = s[i];
            int units = 1;
            // Only a proper pair is joined into one code point; a lone surrogate goes to the font
            // as it is.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); units = 2; }
            int size = sizes.Count > 0 ? sizes.Peek() : baseSize;
            var style = st.fontStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            var colour = colours.Count > 0 ? colours.Peek() : st.color;
            if (cp == '\n') _items.Add(new Item { Codepoint = cp, Kind = Kind.Newline, Size = size, Color = colour });
            else if (cp == '\r') _items.Add(new Item { Codepoint = cp, Kind = Kind.ZeroArea, Size = size, Color = colour });
            else
            {
                // Only the width and advance are kept. A later glyph may make the atlas grow and
                // move this one, so Emit looks up its rectangle again.
                var g = font.GetGlyph(cp, size, style);
                _items.Add(new Item { Codepoint = cp, Kind = g.Width > 0 ? Kind.Glyph : Kind.ZeroArea, Size = size, Style = style, Color = colour, Advance = g.Advance });
            }
            // The second half of a pair gets an item with no advance, which keeps item and string
            // indices in step.
            for (int k = 1; k < units; k++) _items.Add(new Item { Codepoint = s[i + k], Kind = Kind.ZeroArea, Size = size, Color = colour });
            i += units;
        }
    }

    private readonly record struct TagAction(string Name, int Size, Color Colour);

    /// <summary>Recognises a tag at <paramref name="at"/>: its length, whether its characters get vertices, and what it does.</summary>
    private static bool Tag(string s, int at, out int length, out Kind kind, out TagAction action)
    {
        length = 0; kind = Kind.ZeroArea; action = default;
        int close = s.IndexOf('>', at + 1);
        // The closing bracket must lie within 128 characters of the opening one.
        if (close < 0 || close - at > 128) return false;
        var body = s.Substring(at + 1, close - at - 1);
        length = close - at + 1;
        switch (body)
        {
            // Names are matched exactly, in lower case and without spaces; these tags keep the
            // ZeroArea kind set above.
            case "b": case "/b": case "i": case "/i": case "/material":
                action = new TagAction(body, 0, default); return true;
            case "/color": case "/size":
                kind = Kind.NoVertex; action = new TagAction(body, 0, default); return true;
        }
        int eq = body.IndexOf('=');
        // Both a name and a value are needed, so "<=5>" and "<size=>" are shown as text.
        if (eq <= 0 || eq == body.Length - 1) return false;
        var name = body[..eq];
        var value = body[(eq + 1)..];
        // Letters, digits and underscores only: a quoted value makes size and material tags plain
        // text.
        bool word = value.All(c => char.IsLetterOrDigit(c) || c == '_');
        switch (name)
        {
            case "size":
                if (!word) return false;
                kind = Kind.NoVertex;
                // Plain digits only, capped at 512: "20" gives 20 and "900" gives 512, while "abc"
                // or a number too large for an int gives 0, which Parse takes as no change of
                // size.
                action = new TagAction("size", int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Min(n, 512) : 0, default);
                return true;
            case "color":
                if (value.StartsWith('#'))
                {
                    var hex = value[1..];
                    if (hex.Length == 0 || !hex.All(c => char.IsLetterOrDigit(c) || c == '_')) return false;
                    kind = Kind.NoVertex;
                    // A malformed code such as "#xyz" or "#ff" still counts as a tag and gives
                    // white.
                    action = new TagAction("color", 0, ParseHex(hex) ?? Color.White);
                    return true;
                }
                // An unknown name leaves the whole tag visible as text. A known one keeps its
                // characters as zero-area quads, unlike the "#" form.
                if (NamedColour(value) is not { } named) return false;
                action = new TagAction("color", 0, named);
                return true;
            case "material":
                if (!word) return false;
                action = new TagAction("material", 0, default);
                return true;
        }
        return false;
    }

    /// <summary>RRGGBB or RRGGBBAA (also RGB and RGBA) as a colour; null when it is not hexadecimal.</summary>
    public static Color? ParseHex(string hex)
    {
        // Short forms double each digit: "f80" becomes "ff8800", to which the step for six digits
        // adds alpha FF, giving about (1, 0.53, 0, 1).
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return null;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Case is ignored here, unlike in tag names, so "Red" works.
    /// </summary>
    private static Color? NamedColour(string n) => n.ToLowerInvariant() switch
    {
        "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => new Color(0, 0.5f, 0),
        "blue" => Color.Blue, "yellow" => new Color(1, 1, 0), "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
        "orange" => new Color(1, 0.647f, 0), "cyan" => new Color(0, 1, 1), "magenta" => new Color(1, 0, 1),
        _ => null,
    };

    private static bool IsWide(int cp) => cp >= 0x2E80;

    /// <summary>
    /// Fills lines greedily and remembers in breakAfter the last item a line may end on. With
    /// advances of 5 and a width of 20, "aa bbb" overflows at its second b (20 + 5 &gt; 20), so the
    /// line is cut after the space, the first b moves to X = 0 and the second lands at 5. An
    /// infinite width leaves only the newline breaks.
    /// </summary>
    private void BreakLines(float width)
    {
        _lineSpans.Clear();
        int start = 0, breakAfter = -1;
        float pen = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind == Kind.Newline)
            {
                it.X = pen;
                _items[i] = it;
                // The newline item belongs to the line it ends.
                CloseLine(start, i);
                start = i + 1; pen = 0; breakAfter = -1;
                continue;
            }
            // A wide glyph allows a break just before it, and the last step of the loop allows one
            // just after it.
            if (IsWide(it.Codepoint) && it.Kind == Kind.Glyph && i > start) breakAfter = Math.Max(breakAfter, i - 1);
            bool hangs = it.Codepoint == ' ';
            // Spaces may run past the edge without causing a wrap. Requiring i > start leaves at
            // least one item on each line, so a glyph wider than the extents still gets placed.
            if (!hangs && it.Advance > 0 && pen + it.Advance > width && i > start)
            {
                // With no place to break, the word itself is split just before the item that does
                // not fit.
                int cut = breakAfter >= start ? breakAfter : i - 1;
                CloseLine(start, cut);
                start = cut + 1;
                pen = 0;
                // Items after the cut were positioned on the old line, so their pens are counted
                // again from zero.
                for (int k = start; k < i; k++) { var m = _items[k]; m.X = pen; pen += m.Advance; _items[k] = m; }
                breakAfter = -1;
            }
            it.X = pen;
            pen += it.Advance;
            _items[i] = it;
            if (it.Codepoint == ' ' || it.Codepoint == '\t' || (IsWide(it.Codepoint) && it.Kind == Kind.Glyph)) breakAfter = i;
        }
        // Text ending in a newline gets one more empty line, and an empty string gets a single
        // one, so its height is one line and not zero.
        if (start < _items.Count || _lineSpans.Count == 0 || (_items.Count > 0 && _items[^1].Kind == Kind.Newline))
            CloseLine(start, _items.Count - 1);
    }

    private void CloseLine(int start, int end)
    {
        int max = 0;
        float width = 0;
        for (int k = start; k <= end; k++)
        {
            var it = _items[k];
            it.Line = _lineSpans.Count;
            _items[k] = it;
            // Colour and size tags without vertices do not raise the line's height, so a large
            // size tag with nothing after it on the line has no effect on it.
            if (it.Kind != Kind.NoVertex) max = Math.Max(max, it.Size);
            if (it.Kind == Kind.Glyph || (it.Advance > 0 && it.Codepoint != ' ')) width = MathF.Max(width, it.X + it.Advance);
        }
        // A line with no sized content takes the size of its last item, or of the last item in the
        // text when it is empty. The result stays 0 for an empty string, and the callers then use
        // the scaled font size.
        if (max == 0) max = end >= start && end < _items.Count ? _items[end].Size : (_items.Count > 0 ? _items[^1].Size : 0);
        _lineSpans.Add((start, end, max, width));
    }

    private float TotalHeight(TextGenerationSettings st)
    {
        float total = 0;
        for (int l = 0; l < _lineSpans.Count; l++)
        {
            int lh = st.font.LineHeight(Math.Max(1, _lineSpans[l].MaxSize > 0 ? _lineSpans[l].MaxSize : Scaled(st.fontSize, st.scaleFactor)));
            // Spacing applies between lines, not below the last: three lines of 20 at spacing 1.5
            // make 30 + 30 + 20 = 80.
            total += l < _lineSpans.Count - 1 ? lh * LineSpacing(st) : lh;
        }
        return total;
    }

    private static float LineSpacing(TextGenerationSettings st) => st.lineSpacing == 0 ? 1 : st.lineSpacing;

    private void Emit(string s, TextGenerationSettings st)
    {
        var font = st.font;
        // Fetched after Parse has requested all glyphs, so the size matches an atlas that grew on
        // the way and new glyphs are uploaded.
        var tex = font.texture;
        float tw = tex.Width, th = tex.Height;
        float w = st.generationExtents.X, h = st.generationExtents.Y;
        // The pivot is the origin: extents of 100 by 40 with pivot (0.5, 0.5) run from -50 to 50
        // and from -20 to 20.
        float left = -st.pivot.X * w, bottom = -st.pivot.Y * h, top = bottom + h;
        int anchor = Math.Clamp((int)st.textAnchor, 0, 8);
        float ax = anchor % 3 * 0.5f;
        int row = anchor / 3;
        float total = TotalHeight(st);
        // The first line's top: the top edge, half the spare height below it, or the text's full
        // height above the bottom edge.
        float y = row switch { 0 => top, 1 => top - (h - total) / 2f, _ => bottom + total };
        y = MathF.Round(y);
        int defaultSize = Scaled(st.fontSize, st.scaleFactor);
        int visible = _items.Count;
        bool truncate = st.verticalOverflow == VerticalWrapMode.Truncate && h > 0;
        for (int l = 0; l < _lineSpans.Count; l++)
        {
            var (start, end, maxSize, width) = _lineSpans[l];
            int size = maxSize > 0 ? maxSize : defaultSize;
            int lh = font.LineHeight(size);
            // The first line that ends more than half a pixel below the extents hides itself and
            // everything after it. The comparison with the item count keeps later lines from
            // moving that mark; they are still listed in lines and characters.
            if (truncate && y - lh < bottom - 0.5f && visible == _items.Count) visible = start;
            // Whole pixels here and for each line step keep glyph bitmaps aligned with the pixel
            // grid.
            float lineLeft = MathF.Round(left + (w - width) * ax);
            float baseline = y - font.Ascent(size);
            _lines.Add(new UILineInfo { startCharIdx = start, height = lh, topY = y, leading = l == 0 ? 0 : lh * (LineSpacing(st) - 1) });
            // Spans follow one another without gaps, so the entries of _chars line up with the
            // items, and the vertex loop can index both with k.
            for (int k = start; k <= end && k < _items.Count; k++)
            {
                var it = _items[k];
                _chars.Add(new UICharInfo { cursorPos = new Vector2(lineLeft + it.X, baseline), charWidth = it.Advance });
            }
            y -= MathF.Round(lh * LineSpacing(st));
        }
        characterCountVisible = visible;
        for (int k = 0; k < _items.Count; k++)
        {
            var it = _items[k];
            // Hidden characters and vertexless tags still take a place in the map, as -1.
            if (k >= visible || it.Kind == Kind.NoVertex) { _charToVertex.Add(-1); continue; }
            _charToVertex.Add(_verts.Count);
            var c = _chars[k];
            Color32 col = it.Color;
            var v = UIVertex.SimpleVert;
            v.color = col;
            if (it.Kind != Kind.Glyph)
            {
                v.position = new Vector3(c.cursorPos, 0);
                // Four vertices at one point draw nothing, but keep the count at four for each
                // character that has vertices.
                for (int q = 0; q < 4; q++) _verts.Add(v);
                continue;
            }
            // This lookup gives the glyph's present place in the atlas, which may have changed
            // since Parse.
            var g = font.GetGlyph(it.Codepoint, it.Size, it.Style);
            int lineIdx = it.Line;
            float lineTop = _lines[lineIdx].topY;
            float x0 = c.cursorPos.X + g.OffsetX, x1 = x0 + g.Width;
            // OffsetY counts down from the top of the line while y points up, hence the
            // subtraction.
            float y1 = lineTop - g.OffsetY, y0 = y1 - g.Height;
            float shear = (it.Style & FontStyle.Italic) != 0 ? 0.2f : 0f;
            float baseY = c.cursorPos.Y;
            float u0 = g.AtlasX / tw, u1 = (g.AtlasX + g.Width) / tw, v0 = g.AtlasY / th, v1 = (g.AtlasY + g.Height) / th;
            // Italic shifts each corner by a fifth of its height above the baseline: 10 pixels
            // above moves 2 to the right, 5 below moves 1 to the left, so the slant pivots on the
            // baseline. The corners go clockwise from the top left.
            Add(ref v, x0 + shear * (y1 - baseY), y1, u0, v1);
            Add(ref v, x1 + shear * (y1 - baseY), y1, u1, v1);
            Add(ref v, x1 + shear * (y0 - baseY), y0, u1, v0);
            Add(ref v, x0 + shear * (y0 - baseY), y0, u0, v0);
        }
        rectExtents = new Rect(left, bottom, w, h);
        _ = s;
    }

    /// <summary>
    /// Replaces only the position and texture coordinates, so the colour set by the caller carries
    /// through all four corners.
    /// </summary>
    private void Add(ref UIVertex v, float x, float y, float u, float vv)
    {
        v.position = new Vector3(x, y, 0);
        v.uv0 = new Vector4(u, vv, 0, 0);
        _verts.Add(v);
    }
}
