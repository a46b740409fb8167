/*
 * Turns one code point at one pixel size into an 8-bit coverage bitmap with its offsets and
 * advance, through Raylib's font loader. The constructor reads the vertical metrics once and
 * rejects data without them; each call to Rasterise then hands the same kept bytes to the loader
 * again and caches nothing, which is left to the font's atlas.
 */
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Rasterises glyphs of a TrueType face with Raylib's built-in TrueType code (CPU only: no window
/// is needed), one glyph per call, as the atlas asks for new ones.
/// </summary>
public sealed class RaylibGlyphRasteriser : IGlyphRasteriser
{
    private readonly byte[] _data;

    public RaylibGlyphRasteriser(byte[] trueType)
    {
        _data = trueType ?? throw new ArgumentNullException(nameof(trueType));
        var m = TrueTypeMetrics.Read(trueType) ?? throw new InvalidDataException("The font has no readable head/hhea tables.");
        Metrics = (m.Ascent, m.Descent, m.LineGap);
    }

    public (int Ascent, int Descent, int LineGap) Metrics { get; }

    public unsafe bool Rasterise(int codepoint, int pixelSize, out byte[] coverage, out int width, out int height, out int offsetX, out int offsetY, out int advance)
    {
        coverage = [];
        width = height = offsetX = offsetY = advance = 0;
        if (pixelSize <= 0) return false;
        GlyphInfo* g;
        int cp = codepoint;
        fixed (byte* d = _data) g = Raylib.LoadFontData(d, _data.Length, pixelSize, &cp, 1, FontType.Default);
        if (g is null) return false;
        try
        {
            // A result recorded for another code point counts as missing, so the caller gets
            // false; code point 0 is exempt from this test. The finally block still frees the
            // native glyph.
            if (g->Value != codepoint && codepoint != 0) return false;
            var img = g->Image;
            width = img.Width;
            height = img.Height;
            offsetX = g->OffsetX;
            offsetY = g->OffsetY;
            advance = g->AdvanceX;
            coverage = new byte[width * height];
            // A glyph without grey pixel data keeps its size and advance, with a coverage of
            // zeros.
            if (img.Data is not null && img.Format == PixelFormat.UncompressedGrayscale)
                new ReadOnlySpan<byte>(img.Data, coverage.Length).CopyTo(coverage);
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(g, 1);
        }
    }
}
