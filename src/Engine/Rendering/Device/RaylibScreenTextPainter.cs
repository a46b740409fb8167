/*
 * Draws the text lines queued in ScreenText, splitting each at its line breaks, and owns the font
 * it draws them with until Dispose.
 */
using System.Numerics;
using Engine.Platform.Dialogs;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the frame's <see cref="ScreenText"/> lines in the Raylib window with the CJK-capable
/// <see cref="GlyphFont"/>.
/// </summary>
public sealed class RaylibScreenTextPainter : IDisposable
{
    private readonly GlyphFont _glyphs = new(32);

    public void Draw()
    {
        var lines = ScreenText.Lines;
        if (lines.Count == 0) return;
        // Every line's text is required before Font is read, so one font value serves the whole
        // drawing loop.
        foreach (var line in lines) _glyphs.Require(line.Text);
        var f = _glyphs.Font;
        foreach (var line in lines)
        {
            var c = (Engine.Maths.Color32)line.Colour;
            var colour = new Color(c.R, c.G, c.B, c.A);
            float y = line.Y;
            foreach (var part in line.Text.Replace("\r\n", "\n").Split('\n'))
            {
                Raylib.DrawTextEx(f, part, new Vector2(line.X, y), line.Size, 1, colour);
                // Size 20 moves down 24 per row; empty rows advance too.
                y += line.Size * 1.2f;
            }
        }
    }

    public void Dispose() => _glyphs.Dispose();
}
