namespace Engine.UI;

/// <summary>One rasterised glyph in a font's atlas: its pixel rectangle there (origin bottom-left), offsets from the line top and the pen, and its advance, all in pixels.</summary>
public readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, int OffsetX, int OffsetY, int Advance);
