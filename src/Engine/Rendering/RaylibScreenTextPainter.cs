using System.Numerics;
using Engine.Platform.Dialogs;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the frame's <see cref="ScreenText"/> lines in the Raylib window with a CJK-capable font
/// (Raylib's own font when none is installed). The font atlas is rebuilt when a text brings
/// characters it does not hold yet.
/// </summary>
public sealed class RaylibScreenTextPainter : IDisposable
{
    private const int AtlasSize = 32;
    private readonly byte[]? _fontData = DialogFont.Load();
    private readonly HashSet<int> _codepoints = new(Enumerable.Range(32, 95));
    private Font _font;
    private bool _hasFont;
    private bool _stale = true;

    public void Draw()
    {
        var lines = ScreenText.Lines;
        if (lines.Count == 0) return;
        foreach (var line in lines)
        {
            foreach (var rune in line.Text.EnumerateRunes())
            {
                if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
            }
        }
        EnsureFont();
        var f = _hasFont ? _font : Raylib.GetFontDefault();
        foreach (var line in lines)
        {
            var c = (Engine.Maths.Color32)line.Colour;
            var colour = new Color(c.R, c.G, c.B, c.A);
            float y = line.Y;
            foreach (var part in line.Text.Replace("\r\n", "\n").Split('\n'))
            {
                Raylib.DrawTextEx(f, part, new Vector2(line.X, y), line.Size, 1, colour);
                y += line.Size * 1.2f;
            }
        }
    }

    private void EnsureFont()
    {
        if (!_stale || _fontData is null) return;
        Release();
        var points = _codepoints.ToArray();
        _font = Raylib.LoadFontFromMemory(".ttf", _fontData, AtlasSize, points, points.Length);
        _hasFont = _font.GlyphCount > 0;
        if (_hasFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _stale = false;
    }

    private void Release()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
    }

    public void Dispose() => Release();
}
