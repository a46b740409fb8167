/*
 * Lays out and draws the front dialog anew each frame, and handles its buttons in the same pass.
 * Draw first registers the texts with the glyph font, then wraps the message to find the panel's
 * height, and finally walks down the panel with y, drawing title, lines and buttons. A click goes
 * to ModalDialogs.Press, which removes the panel, so no dialog state is kept here.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Platform.Dialogs;

/// <summary>
/// Draws the front modal panel over the frame in a Raylib window and presses a button when the
/// left mouse button is released over it, with the CJK-capable <see cref="GlyphFont"/>. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
public sealed class ModalDialogPainter : IDisposable
{
    private const int FontSize = 26;
    private const int Padding = 24;
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Panel = new(245, 245, 240, 255);
    private static readonly Color Ink = new(30, 30, 30, 255);
    private static readonly Color ButtonColour = new(60, 110, 200, 255);
    private static readonly Color ButtonHover = new(80, 135, 230, 255);

    /// <summary>
    /// The atlas is loaded at 28, the title's size; the 26 used elsewhere is scaled from it.
    /// </summary>
    private readonly GlyphFont glyphs = new(FontSize + 2);

    /// <summary>Draws the world's front panel, if any, and handles a click on its buttons.</summary>
    public void Draw(ModalDialogs dialogs)
    {
        var dialog = dialogs.Front;
        if (dialog is null) return;
        // All texts are registered before Font is read, so one rebuild of the atlas covers them
        // and f stays valid for the whole draw.
        foreach (var text in dialog.Buttons.Prepend(dialog.Message).Prepend(dialog.Title)) glyphs.Require(text);
        var f = glyphs.Font;

        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, sw, sh, Shade);
        // At most 560 wide, with 20 left on each side in a narrow window: 400 gives 360.
        float width = Math.Min(560, sw - 40);
        var lines = Wrap(f, dialog.Message, width - 2 * Padding);
        float lineHeight = FontSize + 6;
        float buttonHeight = 44;
        // Must match the steps y takes below, or the buttons leave the panel. Two message lines
        // give 24 + 32 + 14 + 64 + 20 + 44 + 24 = 222.
        float height = Padding + lineHeight + 14 + lines.Count * lineHeight + 20 + buttonHeight + Padding;
        var panel = new Rectangle((sw - width) / 2, (sh - height) / 2, width, height);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, Panel);

        float y = panel.Y + Padding;
        var titleSize = Raylib.MeasureTextEx(f, dialog.Title, FontSize + 2, 1);
        Raylib.DrawTextEx(f, dialog.Title, new Vector2(panel.X + (width - titleSize.X) / 2, y), FontSize + 2, 1, Ink);
        y += lineHeight + 14;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(f, line, new Vector2(panel.X + Padding, y), FontSize, 1, Ink);
            y += lineHeight;
        }
        y += 20;

        int count = dialog.Buttons.Count;
        float gap = 16;
        // Buttons share the inner width equally: three in a 560 panel get (512 - 32) / 3 = 160
        // each. ModalDialog refuses an empty button list, so count is at least 1.
        float bw = (width - 2 * Padding - gap * (count - 1)) / count;
        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < count; i++)
        {
            var r = new Rectangle(panel.X + Padding + i * (bw + gap), y, bw, buttonHeight);
            bool over = Raylib.CheckCollisionPointRec(mouse, r);
            Raylib.DrawRectangleRounded(r, 0.2f, 6, over ? ButtonHover : ButtonColour);
            var size = Raylib.MeasureTextEx(f, dialog.Buttons[i], FontSize, 1);
            Raylib.DrawTextEx(f, dialog.Buttons[i], new Vector2(r.X + (bw - size.X) / 2, r.Y + (buttonHeight - size.Y) / 2), FontSize, 1, Color.White);
            if (over && Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                // The dialog's callback runs inside this call, in the middle of drawing; the
                // buttons after the pressed one are not drawn this frame.
                dialogs.Press(i);
                break;
            }
        }
    }

    /// <summary>Breaks the text into lines that fit the width, at any character (the texts need not have spaces).</summary>
    private static List<string> Wrap(Font f, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = string.Empty;
            foreach (var ch in paragraph)
            {
                var next = line + ch;
                // The length check lets a single character wider than the limit keep its own line
                // instead of leaving an empty one before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(f, next, FontSize, 1).X > width)
                {
                    lines.Add(line);
                    line = ch.ToString();
                }
                else
                    line = next;
            }
            // Also runs for an empty paragraph, so blank lines in the message are kept and an
            // empty message still gives one line.
            lines.Add(line);
        }
        return lines;
    }

    public void Dispose() => glyphs.Dispose();
}
