namespace Engine.DebugGui;

/// <summary>
/// Text sizes without a font: a narrow character is 0.55 of the font size wide, a wide (CJK,
/// Hangul, full-width) one the whole size; bold adds one unit per character; a line is 1.25
/// sizes tall, rounded. Used headless and until a window supplies its font's sizes.
/// </summary>
public sealed class FixedTextMetrics : IGuiTextMetrics
{
    public float Width(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            w += IsWide(c) ? fontSize : fontSize * 0.55f;
            if (bold) w += 1;
        }
        return MathF.Ceiling(w);
    }

    public float LineHeight(int fontSize) => MathF.Round(fontSize * 1.25f);

    internal static bool IsWide(char c) => c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60) || char.IsHighSurrogate(c));
}
