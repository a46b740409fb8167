/*
 * Turns a style, a rectangle and its content into draw commands for the current context. It picks
 * the state first, then emits background, image and text in that order, so later parts lie on top.
 * Callers pass rectangles already shifted by the scroll offset and call it in repaints.
 */
using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>Draws a style in a state: its background, then its image and text inside the padding.</summary>
internal static class GuiDrawing
{
    public static void Draw(GuiStyle style, Rect rect, ReadOnlySpan<char> text, Texture? image, bool hover, bool active, bool on, bool plainText = false)
    {
        var ctx = Gui.Current;
        var state = on
            ? (active ? style.OnActive : hover ? style.OnHover : style.OnNormal)
            : (active ? style.Active : hover ? style.Hover : style.Normal);
        // A hover or active state without a background keeps the resting one: OnNormal's first
        // when on, then Normal's.
        var background = state.Background ?? (on ? style.OnNormal.Background : null) ?? style.Normal.Background;
        var tint = ctx.Color;
        if (background is not null) ctx.EmitTexture(rect, background, tint);
        var content = style.Padding.Remove(rect);
        content.X += style.ContentOffset.X;
        content.Y += style.ContentOffset.Y;
        bool showImage = image is Texture2D && style.ImagePosition != ImagePosition.TextOnly;
        bool showText = style.ImagePosition != ImagePosition.ImageOnly && text.Length > 0;
        if (showImage)
        {
            var tex = (Texture2D)image!;
            // Images shrink to fit but are not enlarged: 64x32 in a 32x32 content box gives scale
            // 0.5, so 32x16.
            float scale = MathF.Min(1f, MathF.Min(content.Width / MathF.Max(1, tex.Width), content.Height / MathF.Max(1, tex.Height)));
            float w = tex.Width * scale, h = tex.Height * scale;
            // Alignment is read as row * 3 + column, so 4 is the centre.
            int col = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
            // Beside text the image goes to the left edge, and the text gets the width that
            // remains.
            if (showText) col = 0;
            float x = col switch { 0 => content.X, 1 => content.X + (content.Width - w) / 2f, _ => content.XMax - w };
            float y = row switch { 0 => content.Y, 1 => content.Y + (content.Height - h) / 2f, _ => content.YMax - h };
            ctx.EmitTexture(new Rect(x, y, w, h), tex, tint);
            if (showText) { content.X += w; content.Width -= w; }
        }
        if (showText)
        {
            var c = state.TextColor;
            var colour = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            RichTextLayout.Emit(ctx, content, text, style.EffectiveFontSize, style.Bold, style.RichText && !plainText, style.Alignment, colour);
        }
    }
}
