using System.Numerics;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// How a control looks and how much room it asks for: six state looks (normal, hover, active and
/// their "on" forms for selected toggles and toolbar buttons), padding inside, margin outside,
/// border (kept with the background), fixed sizes (0: from the content), font size (0: the skin's),
/// bold, alignment, image-only content, a content offset, and whether it stretches to fill its
/// group. Texts may carry the rich-text tags &lt;color=#RRGGBBAA&gt; and &lt;b&gt;.
/// </summary>
public sealed class GuiStyle
{
    public string Name = "";
    public GuiStyleState Normal = new(), Hover = new(), Active = new();
    public GuiStyleState OnNormal = new(), OnHover = new(), OnActive = new();
    public RectOffset Padding, Margin, Border;
    public float FixedWidth, FixedHeight;
    public int FontSize;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public ImagePosition ImagePosition = ImagePosition.ImageLeft;
    public Vector2 ContentOffset;
    public bool StretchWidth = true, StretchHeight;
    public bool RichText = true;

    public GuiStyle() { }

    /// <summary>A copy whose state looks can be changed without touching the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Normal = other.Normal.Copy(); Hover = other.Hover.Copy(); Active = other.Active.Copy();
        OnNormal = other.OnNormal.Copy(); OnHover = other.OnHover.Copy(); OnActive = other.OnActive.Copy();
        Padding = other.Padding; Margin = other.Margin; Border = other.Border;
        FixedWidth = other.FixedWidth; FixedHeight = other.FixedHeight;
        FontSize = other.FontSize; Bold = other.Bold; Alignment = other.Alignment;
        ImagePosition = other.ImagePosition; ContentOffset = other.ContentOffset;
        StretchWidth = other.StretchWidth; StretchHeight = other.StretchHeight; RichText = other.RichText;
    }

    /// <summary>An empty style: no backgrounds, no padding, white text.</summary>
    public static GuiStyle None => new() { Name = "none" };

    /// <summary>The font size this style draws with.</summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : Gui.Skin.FontSize;

    /// <summary>The room the content needs with the padding, before fixed sizes.</summary>
    public Vector2 CalcSize(ReadOnlySpan<char> text, Texture? image)
    {
        var content = Vector2.Zero;
        bool showImage = image is not null && ImagePosition != ImagePosition.TextOnly;
        bool showText = ImagePosition != ImagePosition.ImageOnly && text.Length > 0;
        if (showImage) content = new Vector2(image!.Width, image.Height);
        if (showText)
        {
            var t = RichTextLayout.Measure(text, EffectiveFontSize, Bold, RichText);
            content = new Vector2(content.X + t.X, MathF.Max(content.Y, t.Y));
        }
        else if (!showImage && ImagePosition != ImagePosition.ImageOnly)
            content = new Vector2(0, Gui.Metrics.LineHeight(EffectiveFontSize));
        var size = content + new Vector2(Padding.Horizontal, Padding.Vertical);
        if (FixedWidth > 0) size.X = FixedWidth;
        if (FixedHeight > 0) size.Y = FixedHeight;
        return size;
    }

    public override string ToString() => Name;
}
