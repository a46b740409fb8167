namespace Engine.UI;

/// <summary>
/// A face with fixed, easily computed metrics for tests: ascent 0.8 and descent 0.2 of the size,
/// no line gap; every glyph is a solid box as wide as its advance and as tall as the size, except
/// spaces and control characters, which are empty. Latin and other narrow characters advance half
/// the size, CJK and other wide ones (from U+2E80) the whole size.
/// </summary>
public sealed class FixedMetricRasteriser : IGlyphRasteriser
{
    public (int Ascent, int Descent, int LineGap) Metrics => (800, -200, 0);

    public static int AdvanceOf(int codepoint, int size) => codepoint >= 0x2E80 ? size : size / 2;

    public bool Rasterise(int codepoint, int pixelSize, out byte[] coverage, out int width, out int height, out int offsetX, out int offsetY, out int advance)
    {
        advance = AdvanceOf(codepoint, pixelSize);
        offsetX = offsetY = 0;
        bool empty = codepoint <= 32 || codepoint == 0xA0;
        width = empty ? 0 : advance;
        height = empty ? 0 : pixelSize;
        coverage = new byte[width * height];
        Array.Fill(coverage, (byte)255);
        return true;
    }
}
