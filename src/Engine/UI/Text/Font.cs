using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A dynamic font: glyphs are rasterised on first use, keyed by (code point, pixel size, style),
/// and packed by us into one atlas texture per font (white with the coverage as alpha). Metrics are
/// whole pixels from the face's head/hhea tables; there is no kerning or shaping; bold is the
/// regular glyph widened by one pixel (dilation), italic a shear the text generator applies. When
/// the atlas is full it doubles (up to the device's largest texture), every known glyph is drawn
/// again, <see cref="textureRebuilt"/> fires and the texts using the font refresh.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Font : EngineObject
{
    private readonly IGlyphRasteriser _raster;
    private readonly Dictionary<(int, int, FontStyle), Glyph> _glyphs = new();
    private Color32[] _pixels;
    private int _width, _height, _shelfX, _shelfY, _shelfH;
    private static Font? _default;
    private bool _fullLogged;

    /// <summary>Raised after a font's atlas grew and its glyphs moved.</summary>
    public static event Action<Font>? textureRebuilt;

    public Font(IGlyphRasteriser rasteriser, string name, int atlasSize = 256)
    {
        _raster = rasteriser ?? throw new ArgumentNullException(nameof(rasteriser));
        Name = name;
        _width = _height = Math.Max(16, atlasSize);
        _pixels = new Color32[_width * _height];
        texture = new Texture2D(_width, _height) { Name = name + " atlas", FilterMode = FilterMode.Bilinear };
        Upload();
    }

    /// <summary>A font of TrueType data (one face of a collection).</summary>
    public static Font FromTrueType(byte[] data, string name) =>
        new(new RaylibGlyphRasteriser(Engine.Platform.Dialogs.DialogFont.FirstFace(data)), name);

    /// <summary>The test face of fixed metrics (<see cref="FixedMetricRasteriser"/>).</summary>
    public static Font CreateFixedMetric(string name = "Fixed") => new(new FixedMetricRasteriser(), name);

    /// <summary>The CJK face the dialogs use, or the fixed test face (logged) when the machine has none.</summary>
    public static Font Default
    {
        get
        {
            if (_default is not null && _default) return _default;
            var data = Engine.Platform.Dialogs.DialogFont.Load();
            if (data is not null)
            {
                try { return _default = new Font(new RaylibGlyphRasteriser(data), "Default CJK"); }
                catch (InvalidDataException e) { Log.Warning("UI font: " + e.Message); }
            }
            Log.Warning("UI font: no CJK font found; texts use the fixed test face");
            return _default = CreateFixedMetric("Default");
        }
    }

    private Texture2D _texture = null!;
    private bool _pending;

    /// <summary>The atlas; glyphs added since the last read are uploaded first.</summary>
    public Texture2D texture
    {
        get { if (_pending) Upload(); return _texture; }
        private set => _texture = value;
    }

    public int GlyphCount => _glyphs.Count;

    public int AtlasWidth => _width;
    public int AtlasHeight => _height;

    private float Scale(int size)
    {
        var (a, d, _) = _raster.Metrics;
        return size / (float)Math.Max(1, a - d);
    }

    /// <summary>Pixels from the line top to the baseline at a size.</summary>
    public int Ascent(int size) => (int)MathF.Round(_raster.Metrics.Ascent * Scale(size));

    /// <summary>Pixels below the baseline at a size (positive).</summary>
    public int Descent(int size) => (int)MathF.Round(-_raster.Metrics.Descent * Scale(size));

    /// <summary>Distance between baselines at a size, in whole pixels.</summary>
    public int LineHeight(int size)
    {
        var (a, d, g) = _raster.Metrics;
        return (int)MathF.Round((a - d + g) * Scale(size));
    }

    public bool HasCharacter(int codepoint) => _raster.Rasterise(codepoint, 16, out _, out _, out _, out _, out _, out _);

    /// <summary>Makes sure every character of the text is in the atlas at that size and style.</summary>
    public void RequestCharactersInTexture(string characters, int size = 16, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters)) return;
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = char.IsSurrogatePair(characters, i) ? char.ConvertToUtf32(characters[i], characters[++i]) : characters[i];
            GetGlyph(cp, size, style);
        }
    }

    /// <summary>The glyph in the atlas, rasterised on first use.</summary>
    public Glyph GetGlyph(int codepoint, int size, FontStyle style)
    {
        size = Math.Clamp(size, 1, 512);
        var key = (codepoint, size, style & FontStyle.Bold);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(key.codepoint, size, key.Item3);
        _glyphs[key] = g;
        _pending = true;
        return g;
    }

    private Glyph Rasterise(int codepoint, int size, FontStyle style)
    {
        if (!_raster.Rasterise(codepoint, size, out var cov, out int w, out int h, out int ox, out int oy, out int adv))
            return new Glyph(0, 0, 0, 0, 0, 0, 0);
        bool bold = (style & FontStyle.Bold) != 0;
        if (bold && w > 0)
        {
            var wide = new byte[(w + 1) * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x <= w; x++)
                {
                    byte a = x < w ? cov[y * w + x] : (byte)0;
                    byte b = x > 0 ? cov[y * w + x - 1] : (byte)0;
                    wide[y * (w + 1) + x] = Math.Max(a, b);
                }
            cov = wide;
            w++;
            adv++;
        }
        if (w == 0 || h == 0) return new Glyph(0, 0, 0, 0, ox, oy, adv);
        if (!Place(w, h, out int px, out int py))
        {
            if (!Grow())
            {
                if (!_fullLogged) Log.Warning($"Font '{Name}': the atlas is full at {_width}x{_height}; further new glyphs are left out");
                _fullLogged = true;
                return new Glyph(0, 0, 0, 0, ox, oy, adv);
            }
            return Rasterise(codepoint, size, style);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _pixels[(py + h - 1 - y) * _width + px + x] = new Color32(255, 255, 255, cov[y * w + x]);
        return new Glyph(px, py, w, h, ox, oy, adv);
    }

    /// <summary>Shelf packing with one pixel between glyphs.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 1 > _width) return false;
        if (_shelfX + w + 1 > _width) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + h + 1 > _height) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h + 1);
        return true;
    }

    private bool Grow()
    {
        int max = Math.Max(16, Engine.Rendering.Graphics.MaxTextureSize);
        if (_width >= max && _height >= max) return false;
        if (_width <= _height && _width < max) _width *= 2; else _height *= 2;
        var keys = _glyphs.Keys.ToArray();
        _glyphs.Clear();
        _pixels = new Color32[_width * _height];
        _shelfX = _shelfY = _shelfH = 0;
        var old = _texture;
        texture = new Texture2D(_width, _height) { Name = Name + " atlas", FilterMode = FilterMode.Bilinear };
        if (old) DestroyImmediate(old);
        foreach (var k in keys) _glyphs[k] = Rasterise(k.Item1, k.Item2, k.Item3);
        Upload();
        Log.Info($"Font '{Name}': atlas grew to {_width}x{_height}");
        Multicast.Raise(textureRebuilt, this);
        FontUpdateTracker.Refresh(this);
        return true;
    }

    private void Upload()
    {
        _pending = false;
        _texture.SetPixels32(_pixels);
        _texture.Apply();
    }
}
