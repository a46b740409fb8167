namespace Engine.UI;

/// <summary>Makes coverage bitmaps of glyphs (one byte per pixel, rows top to bottom) and gives the face's vertical metrics.</summary>
public interface IGlyphRasteriser
{
    /// <summary>Ascent, descent (negative) and line gap in font units, and the units per em.</summary>
    (int Ascent, int Descent, int LineGap) Metrics { get; }

    /// <summary>The glyph of a code point at a pixel size; false when the face has none.</summary>
    bool Rasterise(int codepoint, int pixelSize, out byte[] coverage, out int width, out int height, out int offsetX, out int offsetY, out int advance);
}
