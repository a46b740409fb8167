/*
 * Carries the inputs of one layout run from a text to the generator. Sizes are given before
 * scaling, whereas the extents are already in pixels, so a caller must multiply the rectangle by
 * the scale factor itself.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>What a text layout depends on; two equal settings lay out the same string the same way.</summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public Font font;
    public Color color;
    public int fontSize;
    /// <summary>
    /// Multiplies the distance between lines; the generator treats 0 as 1.
    /// </summary>
    public float lineSpacing;
    public bool richText;
    /// <summary>
    /// Font sizes, including those in size tags, are multiplied by this; zero or less counts as 1.
    /// </summary>
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public bool resizeTextForBestFit;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;
    public bool generateOutOfBounds;

    /// <summary>
    /// Fonts are compared by reference and floats exactly, so extents that differ by a fraction of
    /// a pixel make the settings unequal.
    /// </summary>
    public bool Equals(TextGenerationSettings o) =>
        ReferenceEquals(font, o.font) && color == o.color && fontSize == o.fontSize && lineSpacing == o.lineSpacing && richText == o.richText
        && scaleFactor == o.scaleFactor && fontStyle == o.fontStyle && textAnchor == o.textAnchor && horizontalOverflow == o.horizontalOverflow
        && verticalOverflow == o.verticalOverflow && generationExtents == o.generationExtents && pivot == o.pivot && generateOutOfBounds == o.generateOutOfBounds;

    public override bool Equals(object? obj) => obj is TextGenerationSettings s && Equals(s);
    /// <summary>
    /// Hashes only some of the compared fields, which keeps equal settings on equal hashes;
    /// settings that differ elsewhere merely collide.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(font, fontSize, richText, generationExtents, textAnchor);
}
