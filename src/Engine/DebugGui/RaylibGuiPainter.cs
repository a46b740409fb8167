/*
 * Draw turns the recorded commands into Raylib calls in two passes, first asking the glyph font
 * for the characters of every text, then drawing in list order. Layout reaches the same font
 * through Gui.Metrics, which the constructor points at this object and Dispose hands back, so text
 * is measured and painted with matching glyphs. Image commands go through TextureOf, which keeps
 * one GPU copy per source texture and replaces it when the source's version changes. Copies whose
 * source was destroyed are swept out periodically from Draw.
 */
using System.Numerics;
using Engine.Platform.Dialogs;
using Raylib_cs;

namespace Engine.DebugGui;

/// <summary>
/// Paints a GUI draw list in the Raylib window, over the frame: textures (uploaded once per
/// version, rows turned top-down), rectangles and text with the CJK-capable <see cref="GlyphFont"/>,
/// each command inside its clip rectangle. While it lives, layout measures text with that font.
/// </summary>
public sealed class RaylibGuiPainter : IDisposable, IGuiTextMetrics
{
    private readonly GlyphFont _glyphs = new(32);
    /// <summary>
    /// Keyed by object identity, so a destroyed source can still be looked up and its GPU copy
    /// released.
    /// </summary>
    private readonly Dictionary<Engine.Rendering.Texture2D, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private int[] _codepoints = new int[256];
    private readonly List<Engine.Rendering.Texture2D> _stale = new();
    private int _frames;

    public RaylibGuiPainter() => Gui.Metrics = this;

    public unsafe void Draw(GuiDrawList list)
    {
        // The count runs before the empty-list return, so destroyed textures are released every
        // 600 calls even while nothing is drawn.
        if (++_frames % 600 == 0) ForgetDestroyedTextures();
        if (list.Count == 0) return;
        // The glyphs of the whole list are required before the font is read, because one font
        // value then serves all the text commands below.
        foreach (var c in list.Commands) if (c.IsText) _glyphs.Require(list.TextOf(c));
        var font = _glyphs.Font;
        Engine.Maths.Rect clip = default;
        bool clipping = false;
        foreach (var c in list.Commands)
        {
            // The scissor changes only when the clip differs from the previous command's; the flag
            // forces the first one to be set even if its clip equals the default rectangle.
            if (!clipping || c.Clip != clip)
            {
                if (clipping) Raylib.EndScissorMode();
                clip = c.Clip;
                Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                clipping = true;
            }
            var col = (Engine.Maths.Color32)c.Color;
            var colour = new Color(col.R, col.G, col.B, col.A);
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            if (!c.IsText)
            {
                // No texture means a solid rectangle, while a texture that has been destroyed
                // draws nothing.
                if (c.Texture is null) Raylib.DrawRectangleRec(r, colour);
                else if (TextureOf(c.Texture) is { } tex)
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, colour);
                continue;
            }
            int n = ToCodepoints(list.TextOf(c));
            // Pinned only after ToCodepoints has run, since that call may replace the array.
            fixed (int* cp = _codepoints)
            {
                Raylib.DrawTextCodepoints(font, cp, n, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, 0, colour);
                // Bold is a second copy of the text one unit to the right.
                if (c.Bold) Raylib.DrawTextCodepoints(font, cp, n, new Vector2(c.Rect.X + 1, c.Rect.Y), c.FontSize, 0, colour);
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Fills the shared array and returns how many entries are valid. A rune takes one or two
    /// chars, so text.Length entries are enough; 300 chars against the initial 256 grow the array
    /// to 512.
    /// </summary>
    private int ToCodepoints(ReadOnlySpan<char> text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        foreach (var rune in text.EnumerateRunes()) _codepoints[n++] = rune.Value;
        return n;
    }

    private Texture2D? TextureOf(Engine.Rendering.Texture2D source)
    {
        if (!source) return null;
        if (_textures.TryGetValue(source, out var held) && held.Version == source.Version) return held.Texture;
        // When the lookup found nothing, held is default and its id is 0, so only an outdated copy
        // is unloaded here.
        if (held.Texture.Id != 0) Raylib.UnloadTexture(held.Texture);
        int w = source.Width, h = source.Height;
        // The blank image only gives the texture its size and RGBA format; the pixels follow
        // through UpdateTexture, and the image can be freed once the texture is made.
        var image = Raylib.GenImageColor(w, h, Color.Blank);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Source rows count from the bottom and uploaded rows from the top: with a height
                // of 4, row 0 is read from row 3.
                var p = source.GetPixel32(x, h - 1 - y);
                int at = (y * w + x) * 4;
                bytes[at] = p.R; bytes[at + 1] = p.G; bytes[at + 2] = p.B; bytes[at + 3] = p.A;
            }
        Raylib.UpdateTexture(tex, bytes);
        Raylib.SetTextureFilter(tex, source.FilterMode == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _textures[source] = (tex, source.Version);
        return tex;
    }

    private void ForgetDestroyedTextures()
    {
        _stale.Clear();
        // Stale keys are gathered first, so the dictionary is changed only after the walk over it
        // has ended.
        foreach (var (source, _) in _textures) if (!source) _stale.Add(source);
        foreach (var source in _stale)
        {
            Raylib.UnloadTexture(_textures[source].Texture);
            _textures.Remove(source);
        }
    }

    public unsafe float Width(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        _glyphs.Require(text);
        var font = _glyphs.Font;
        // Glyph advances are in pixels at the font's base size: at base size 32, font size 16
        // halves them, so an advance of 20 adds 10, or 11 in bold.
        float scale = fontSize / (float)Math.Max(1, font.BaseSize), w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int i = Raylib.GetGlyphIndex(font, rune.Value);
            float advance = font.Glyphs[i].AdvanceX;
            // A glyph with no advance of its own counts with the width of its rectangle in the
            // atlas.
            w += (advance != 0 ? advance : font.Recs[i].Width) * scale + (bold ? 1 : 0);
        }
        return MathF.Ceiling(w);
    }

    /// <summary>
    /// Size 16 gives 20; size 10 gives 12, because MathF.Round takes 12.5 to the even neighbour.
    /// </summary>
    public float LineHeight(int fontSize) => MathF.Round(fontSize * 1.25f);

    public void Dispose()
    {
        // Restores the fixed metrics only if this painter is still the installed one, so a painter
        // made later keeps its place.
        if (ReferenceEquals(Gui.Metrics, this)) Gui.Metrics = new FixedTextMetrics();
        foreach (var (_, held) in _textures) Raylib.UnloadTexture(held.Texture);
        _textures.Clear();
        _glyphs.Dispose();
    }
}
