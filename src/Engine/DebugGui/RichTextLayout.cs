/*
 * Splits text into runs between tags and line breaks, either to add up its size or to record each
 * run for drawing. Emit first calls Measure for the whole block to place it vertically, then again
 * for each line to place it horizontally, and passes the runs to the context. Both find tags
 * through TryTag and take widths from Gui.Metrics, so they must keep splitting text the same way
 * or aligned text would shift. No state is kept between calls.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.DebugGui;

/// <summary>
/// The rich-text subset of the GUI: &lt;color=#RRGGBBAA&gt; (or #RRGGBB) ... &lt;/color&gt; and
/// &lt;b&gt; ... &lt;/b&gt;, nested; anything else is plain text. Lines break at "\n".
/// </summary>
internal static class RichTextLayout
{
    /// <summary>
    /// Number of nested colours Emit remembers; deeper ones are only counted.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>Size of the text without its tags: the widest line and the height of all lines.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, int fontSize, bool bold, bool rich)
    {
        var metrics = Gui.Metrics;
        float lineWidth = 0, widest = 0;
        // Starts at one, so empty text is still one line high and "a\n" is two.
        int lines = 1, boldDepth = bold ? 1 : 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
                lines++;
                i++;
                continue;
            }
            if (rich && text[i] == '<' && TryTag(text, i, out int len, out var tag, out _))
            {
                // The depth never drops below the style's own bold, so a stray end tag cannot
                // switch that off.
                if (tag == Tag.Bold) boldDepth++;
                else if (tag == Tag.EndBold && boldDepth > (bold ? 1 : 0)) boldDepth--;
                i += len;
                continue;
            }
            // A run ends at a line break or a recognised tag only, so "a<3" is measured in one
            // piece.
            int run = i;
            while (i < text.Length && text[i] != '\n' && !(rich && text[i] == '<' && TryTag(text, i, out _, out _, out _))) i++;
            if (i == run) i++; // a lone '<' that is no tag
            lineWidth += metrics.Width(text[run..i], fontSize, boldDepth > 0);
        }
        widest = MathF.Max(widest, lineWidth);
        return new Vector2(widest, lines * metrics.LineHeight(fontSize));
    }

    /// <summary>Records the runs of the text, the block placed in <paramref name="content"/> by the alignment.</summary>
    public static void Emit(GuiContext ctx, Rect content, ReadOnlySpan<char> text, int fontSize, bool bold, bool rich, TextAnchor align, Color baseColor)
    {
        var metrics = Gui.Metrics;
        float lineHeight = metrics.LineHeight(fontSize);
        var block = Measure(text, fontSize, bold, rich);
        // Relies on the order of TextAnchor, three columns per row: MiddleRight is 5, giving
        // column 2 and row 1.
        int col = (int)align % 3, row = (int)align / 3;
        // A block taller than the content is not held inside it: 40 units centred in 20 start 10
        // above the top.
        float y = row switch { 0 => content.Y, 1 => content.Y + (content.Height - block.Y) / 2f, _ => content.YMax - block.Y };
        Span<Color> colours = stackalloc Color[MaxDepth];
        // Colour and bold state live outside the line loop, so a tag opened on one line still
        // holds on the next.
        int colourDepth = 0, boldDepth = bold ? 1 : 0, pushedPast = 0;
        int lineStart = 0;
        // Equality is allowed so that text ending in a line break gets its last, empty line; the
        // loop leaves through the break once no line break is left.
        while (lineStart <= text.Length)
        {
            int end = text[lineStart..].IndexOf('\n');
            int lineEnd = end < 0 ? text.Length : lineStart + end;
            var line = text[lineStart..lineEnd];
            // The line's width with the tag state it starts in.
            float width = Measure(line, fontSize, boldDepth > 0, rich).X;
            float x = col switch { 0 => content.X, 1 => content.X + (content.Width - width) / 2f, _ => content.XMax - width };
            int i = 0;
            while (i < line.Length)
            {
                if (rich && line[i] == '<' && TryTag(line, i, out int len, out var tag, out var colour))
                {
                    switch (tag)
                    {
                        case Tag.Bold: boldDepth++; break;
                        case Tag.EndBold: if (boldDepth > (bold ? 1 : 0)) boldDepth--; break;
                        case Tag.Colour:
                            if (colourDepth < MaxDepth) colours[colourDepth++] = colour; else pushedPast++;
                            break;
                        case Tag.EndColour:
                            // Closings first use up the openings that did not fit. After ten
                            // nested colours, two are counted here, so the first two end tags
                            // leave the eighth colour active and the third removes it.
                            if (pushedPast > 0) pushedPast--; else if (colourDepth > 0) colourDepth--;
                            break;
                    }
                    i += len;
                    continue;
                }
                int run = i;
                while (i < line.Length && !(rich && line[i] == '<' && TryTag(line, i, out _, out _, out _))) i++;
                if (i == run) i++;
                var part = line[run..i];
                float w = metrics.Width(part, fontSize, boldDepth > 0);
                var c = colourDepth > 0 ? colours[colourDepth - 1] : baseColor;
                // A tag replaces the base colour but is still faded by its alpha: 0.5 in the tag
                // and 0.5 in the base give 0.25.
                if (colourDepth > 0) c = new Color(c.R, c.G, c.B, c.A * baseColor.A);
                ctx.EmitText(new Rect(x, y, w, lineHeight), part, fontSize, boldDepth > 0, c);
                x += w;
            }
            y += lineHeight;
            if (end < 0) break;
            lineStart = lineEnd + 1;
        }
    }

    private enum Tag { None, Bold, EndBold, Colour, EndColour }

    /// <summary>
    /// Recognises a tag starting exactly at the given index; length then covers the whole tag,
    /// brackets included. Matching is case-sensitive, and on false the callers treat the '&lt;' as
    /// ordinary text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> s, int at, out int length, out Tag tag, out Color colour)
    {
        var rest = s[at..];
        colour = default;
        tag = Tag.None;
        length = 0;
        if (rest.StartsWith("<b>")) { tag = Tag.Bold; length = 3; return true; }
        if (rest.StartsWith("</b>")) { tag = Tag.EndBold; length = 4; return true; }
        if (rest.StartsWith("</color>")) { tag = Tag.EndColour; length = 8; return true; }
        if (rest.StartsWith("<color=#"))
        {
            int close = rest.IndexOf('>');
            if (close < 0) return false;
            // For "<color=#FF0000>" the '>' is at 14, so the digits are 8 to 13 and the tag is 15
            // long.
            var hex = rest[8..close];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits get an opaque alpha appended: FF0000 becomes FF0000FF, so both forms
            // unpack alike below.
            if (hex.Length == 6) v = v << 8 | 0xFF;
            colour = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
            tag = Tag.Colour;
            length = close + 1;
            return true;
        }
        return false;
    }
}
