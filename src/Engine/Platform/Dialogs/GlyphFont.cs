using Raylib_cs;

namespace Engine.Platform.Dialogs;

/// <summary>
/// The CJK-capable font (<see cref="DialogFont"/>) as a Raylib font whose atlas holds the
/// characters asked for so far: ASCII from the start, and the atlas is rebuilt when a text brings
/// characters it does not hold yet. Raylib's own font stands in when no font file is installed.
/// Main thread, with a window open.
/// </summary>
public sealed class GlyphFont : IDisposable
{
    private readonly byte[]? _fontData = DialogFont.Load();
    private readonly int _atlasSize;
    private readonly HashSet<int> _codepoints = new(Enumerable.Range(32, 95));
    private Font _font;
    private bool _hasFont;
    private bool _stale = true;

    public GlyphFont(int atlasSize) => _atlasSize = atlasSize;

    /// <summary>Makes sure the characters of the text are in the atlas.</summary>
    public void Require(string text) => Require(text.AsSpan());

    /// <summary>Makes sure the characters of the text are in the atlas.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
        }
    }

    /// <summary>The font holding every character required so far.</summary>
    public Font Font
    {
        get
        {
            if (_stale && _fontData is not null)
            {
                Release();
                var points = _codepoints.ToArray();
                _font = Raylib.LoadFontFromMemory(".ttf", _fontData, _atlasSize, points, points.Length);
                _hasFont = _font.GlyphCount > 0;
                if (_hasFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            }
            _stale = false;
            return _hasFont ? _font : Raylib.GetFontDefault();
        }
    }

    private void Release()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
    }

    public void Dispose() => Release();
}
