/*
 * Connects a string and its style fields to the generator that lays it out and to the mesh that is
 * drawn. Setters mark the mesh and layout dirty; OnPopulateMesh later lays the string out in
 * pixels and scales the vertices back to layout units, while the preferred sizes run a second
 * generator. From OnEnable to OnDisable the text is registered with FontUpdateTracker, through
 * which a font whose atlas has grown calls FontTextureChanged, since the old texture coordinates
 * no longer fit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text graphic: lays out its string with a <see cref="TextGenerator"/> in its rectangle and
/// draws one quad per character from the font's atlas. Layout units are generator pixels divided
/// by <see cref="pixelsPerUnit"/> (the canvas's scale factor), so text stays sharp on scaled
/// canvases. Its preferred sizes feed layout groups and fitters.
/// </summary>
[Engine.Scripting.LuaClass]
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] protected string m_Text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _richText = true;
    [SerializeField] private TextAnchor _alignment;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow;
    [SerializeField] private VerticalWrapMode _verticalOverflow;
    /// <summary>
    /// Measuring has a generator of its own, so asking for a preferred size does not overwrite the
    /// items and lines behind the drawn vertices.
    /// </summary>
    private TextGenerator? _generator, _layoutGenerator;
    private bool _disableFontTextureRebuiltCallback;

    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator();
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            // Assigning an equal string, or null over an empty one, leaves the mesh and layout
            // clean.
            if (m_Text == value) return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font? font
    {
        // A null font turns into the default font on first read and is stored, so later reads give
        // that same font.
        get => _font ??= Font.Default;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            // UntrackText searches the sets of all fonts, so it works whichever font the text was
            // filed under. An inactive text is not filed again here; OnEnable does that.
            FontUpdateTracker.UntrackText(this);
            _font = value;
            if (IsActiveAndEnabled) FontUpdateTracker.TrackText(this);
            SetAllDirty();
        }
    }

    public int fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public bool supportRichText { get => _richText; set { if (_richText != value) { _richText = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } } }

    /// <summary>
    /// Reading the font's texture uploads glyphs still waiting in its pixel buffer. A destroyed
    /// font falls back to the base texture.
    /// </summary>
    public override Texture mainTexture => font is { } f && f ? f.texture : base.mainTexture;

    /// <summary>Generator pixels per layout unit: the canvas's scale factor for screen canvases, else 1.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            // Without a canvas, layout units and generator pixels are the same.
            if (c is null) return 1;
            return c.EffectiveRenderMode == RenderMode.WorldSpace ? 1 : c.RootCanvas.ScaleFactor;
        }
    }

    /// <summary>The settings for laying the text out in extents of <paramref name="extents"/> pixels.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font!,
        color = color,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        richText = _richText,
        scaleFactor = pixelsPerUnit,
        fontStyle = _fontStyle,
        textAnchor = _alignment,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        generationExtents = extents,
        pivot = rectTransform.Pivot,
    };

    /// <summary>The horizontal and vertical pivot of an alignment (left 0, centre 0.5, right 1; top 1, bottom 0).</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        // The enum runs in rows of three from the top left: value 5 gives column 5 % 3 = 2 and row
        // 5 / 3 = 1 by integer division, so the pivot is (1, 0.5). Values outside 0 to 8 are
        // clamped.
        int a = Math.Clamp((int)anchor, 0, 8);
        return new Vector2(a % 3 * 0.5f, 1f - a / 3 * 0.5f);
    }

    /// <summary>The string the generator lays out (subclasses rewrite it).</summary>
    protected virtual string TextForLayout => m_Text;

    internal void FontTextureChanged()
    {
        if (_disableFontTextureRebuiltCallback) return;
        // Stored vertices point at the old atlas positions, so they are dropped even when the text
        // is inactive; only an active text is also marked for rebuilding.
        cachedTextGenerator.Invalidate();
        if (!IsActiveAndEnabled) return;
        SetAllDirty();
    }

    /// <summary>While true (during its own mesh build), a font atlas rebuild does not mark this text.</summary>
    protected bool DisableFontTextureRebuiltCallback { get => _disableFontTextureRebuiltCallback; set => _disableFontTextureRebuiltCallback = value; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font is null) return;
        // Populate may rasterise new glyphs and make the atlas grow, which calls
        // FontTextureChanged on this very text before Populate returns. The flag keeps that call
        // from clearing the generator and marking the text dirty in the middle of its own build;
        // the finally block lifts it even after an exception.
        _disableFontTextureRebuiltCallback = true;
        try
        {
            float ppu = pixelsPerUnit;
            // With 2 pixels per unit, a rectangle 100 units wide is laid out in 200 pixels and
            // size 14 is rasterised at 28; a vertex at pixel 50 then ends up at 25 units.
            var size = rectTransform.Rect.Size * ppu;
            var settings = GetGenerationSettings(size);
            cachedTextGenerator.Populate(TextForLayout, settings);
            float u = 1f / ppu;
            var verts = cachedTextGenerator.verts;
            var quad = new UIVertex[4];
            // The generator emits vertices in groups of four, one group per character that has
            // any, so each step takes one whole quad.
            for (int i = 0; i + 3 < verts.Count; i += 4)
            {
                for (int k = 0; k < 4; k++)
                {
                    var v = verts[i + k];
                    v.position *= u;
                    quad[k] = v;
                }
                vh.AddUIVertexQuad(quad);
            }
        }
        finally
        {
            _disableFontTextureRebuiltCallback = false;
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    /// <summary>
    /// Measured with no wrapping, so this is the widest line as broken by newlines alone, converted
    /// from pixels to units.
    /// </summary>
    public virtual float preferredWidth => font is null ? 0 : cachedTextGeneratorForLayout.GetPreferredWidth(TextForLayout, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    /// <summary>
    /// Wrapping uses the rectangle's present width, so the width must be settled before this value
    /// is meaningful. At width 0 nothing wraps and only newlines add lines.
    /// </summary>
    public virtual float preferredHeight => font is null ? 0 : cachedTextGeneratorForLayout.GetPreferredHeight(TextForLayout, GetGenerationSettings(new Vector2(rectTransform.Rect.Width * pixelsPerUnit, 0))) / pixelsPerUnit;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The atlas may have been rebuilt while this text was untracked, so vertices from before
        // are not kept.
        cachedTextGenerator.Invalidate();
        FontUpdateTracker.TrackText(this);
    }

    protected internal override void OnDisable()
    {
        FontUpdateTracker.UntrackText(this);
        base.OnDisable();
    }
}
