/*
 * Supplies the styles that the diagnostics widgets and tabs draw with. Each property calls Build
 * before touching its field; the first such call creates the whole set from Gui.Skin, and later
 * calls return at once. Build starts each style from a skin style or a blank one, then lets
 * Backgrounds and TextGreys colour its states by position.
 */
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// The overlay's twenty styles, built together on first use (inside a GUI pass, from the GUI's
/// default skin) and kept for the process. Backgrounds are 1 x 1 grey textures.
/// </summary>
public static class DiagnosticsSkin
{
    /// <summary>
    /// Guards the one-time build; it is not reset, so later changes of Gui.Skin do not reach the
    /// styles already made.
    /// </summary>
    private static bool built;
    /// <summary>
    /// These are null until Build has run, despite their type, so code in this class should read
    /// them through the properties.
    /// </summary>
    private static GuiStyle benchPanel = null!, benchTitle = null!, benchTitleLabel = null!, benchTabbar = null!, benchContent = null!,
        benchButton = null!, benchToggle = null!, benchSlider = null!, benchSliderThumb = null!, closeButton = null!, anchorToolbar = null!,
        chartPillar = null!, progressBackground = null!, progress = null!, memoryTitleLabel = null!, memoryTotalLabel = null!,
        memoryUsedLabel = null!, logIcon = null!, logItemEvenLine = null!, logItemOddLine = null!;

    /// <summary>
    /// The setters build first as well. Otherwise a style assigned before the first read would be
    /// overwritten when that read triggered Build.
    /// </summary>
    public static GuiStyle BenchPanel { get { Build(); return benchPanel; } set { Build(); benchPanel = value; } }
    public static GuiStyle BenchTitle { get { Build(); return benchTitle; } set { Build(); benchTitle = value; } }
    public static GuiStyle BenchTitleLabel { get { Build(); return benchTitleLabel; } set { Build(); benchTitleLabel = value; } }
    public static GuiStyle BenchTabbar { get { Build(); return benchTabbar; } set { Build(); benchTabbar = value; } }
    public static GuiStyle BenchContent { get { Build(); return benchContent; } set { Build(); benchContent = value; } }
    public static GuiStyle BenchButton { get { Build(); return benchButton; } set { Build(); benchButton = value; } }
    public static GuiStyle BenchToggle { get { Build(); return benchToggle; } set { Build(); benchToggle = value; } }
    public static GuiStyle BenchSlider { get { Build(); return benchSlider; } set { Build(); benchSlider = value; } }
    public static GuiStyle BenchSliderThumb { get { Build(); return benchSliderThumb; } set { Build(); benchSliderThumb = value; } }
    public static GuiStyle CloseButton { get { Build(); return closeButton; } set { Build(); closeButton = value; } }
    public static GuiStyle AnchorToolbar { get { Build(); return anchorToolbar; } set { Build(); anchorToolbar = value; } }
    public static GuiStyle ChartPillar { get { Build(); return chartPillar; } set { Build(); chartPillar = value; } }
    public static GuiStyle ProgressBackground { get { Build(); return progressBackground; } set { Build(); progressBackground = value; } }
    public static GuiStyle Progress { get { Build(); return progress; } set { Build(); progress = value; } }
    public static GuiStyle MemoryTitleLabel { get { Build(); return memoryTitleLabel; } set { Build(); memoryTitleLabel = value; } }
    public static GuiStyle MemoryTotalLabel { get { Build(); return memoryTotalLabel; } set { Build(); memoryTotalLabel = value; } }
    public static GuiStyle MemoryUsedLabel { get { Build(); return memoryUsedLabel; } set { Build(); memoryUsedLabel = value; } }
    public static GuiStyle LogIcon { get { Build(); return logIcon; } set { Build(); logIcon = value; } }
    public static GuiStyle LogItemEvenLine { get { Build(); return logItemEvenLine; } set { Build(); logItemEvenLine = value; } }
    public static GuiStyle LogItemOddLine { get { Build(); return logItemOddLine; } set { Build(); logItemOddLine = value; } }

    private static void Build()
    {
        if (built) return;
        built = true;
        var skin = Gui.Skin;
        benchPanel = new GuiStyle(skin.Window) { Padding = new RectOffset(0) };
        // A single grey sets the normal state only; the other five states are left as the new
        // style has them.
        Backgrounds(benchPanel, 0.114f);
        benchTitle = new GuiStyle(skin.Box) { Border = new RectOffset(0), Margin = new RectOffset(0, 0, 0, 10), Padding = new RectOffset(0, 0, 5, 5) };
        Backgrounds(benchTitle, 0.215f);
        benchTitleLabel = new GuiStyle(skin.Label) { Alignment = TextAnchor.MiddleCenter, Bold = true, FontSize = 16, Border = new RectOffset(0), Margin = new RectOffset(0), Padding = new RectOffset(0, 0, 2, 0) };
        benchTabbar = new GuiStyle(skin.Button);
        // The first three greys are for an unselected tab, the last three for the selected one.
        // The selected tab has 0.44 in all three, so its background does not react to the pointer.
        Backgrounds(benchTabbar, 0.27f, 0.35f, 0.55f, 0.44f, 0.44f, 0.44f);
        // Together with the backgrounds this marks the selection: its text is 0.95, against 0.6
        // for the others.
        TextGreys(benchTabbar, 0.6f, 0.6f, 0.6f, 0.95f, 0.95f, 0.95f);
        benchContent = new GuiStyle(skin.Box);
        benchButton = new GuiStyle(skin.Button);
        // Three greys are enough for a plain button, which has no selected state to show.
        Backgrounds(benchButton, 0.27f, 0.35f, 0.55f);
        TextGreys(benchButton, 0.95f, 0.95f, 0.95f);
        benchToggle = new GuiStyle(skin.Button);
        // Turns the contrast round when on: a light background from 0.8 to 1.0 with darker 0.45
        // text. The ON/OFF rows and the type switches of the log both use this style.
        Backgrounds(benchToggle, 0.27f, 0.35f, 0.55f, 0.8f, 0.9f, 1.0f);
        TextGreys(benchToggle, 0.6f, 0.6f, 0.6f, 0.45f, 0.45f, 0.45f);
        benchSlider = new GuiStyle(skin.HorizontalSlider);
        Backgrounds(benchSlider, 0.33f);
        benchSliderThumb = new GuiStyle(skin.HorizontalSliderThumb);
        Backgrounds(benchSliderThumb, 0.77f, 0.87f, 0.97f);
        // The fixed size equals that of the 22-pixel cross texture made in DiagnosticsGUI; change
        // the two together.
        closeButton = new GuiStyle(skin.Button) { FixedWidth = 22, FixedHeight = 22 };
        Backgrounds(closeButton, 0.27f, 0.35f, 0.55f);
        TextGreys(closeButton, 0.95f, 0.95f, 0.95f);
        // Sized for the 16-pixel anchor icons. The first of those is fully transparent, so only
        // these backgrounds make its button visible and show whether it is selected.
        anchorToolbar = new GuiStyle(skin.Button) { Border = new RectOffset(0), Margin = new RectOffset(5, 5, 0, 0), Padding = new RectOffset(0), FixedWidth = 16, FixedHeight = 16 };
        Backgrounds(anchorToolbar, 0.15f, 0.25f, 0.35f, 0.4f, 0.5f, 0.6f);
        // The bar labels are drawn with a null image, so what appears is this background,
        // stretched to the height the caller asks for.
        chartPillar = ImageOnly(skin.Label, new RectOffset(2, 2, 0, 0));
        Backgrounds(chartPillar, 1.0f);
        // The track is darker than the fill, 0.25 against 0.5, so the filled part stands out. The
        // fill has no margin of its own, which lets it start at the track's edge.
        progressBackground = ImageOnly(skin.Label, new RectOffset(2, 2, 0, 0));
        Backgrounds(progressBackground, 0.25f);
        progress = ImageOnly(skin.Label, new RectOffset(0));
        Backgrounds(progress, 0.5f);
        memoryTitleLabel = new GuiStyle(skin.Label) { FontSize = 16, Bold = true };
        // Right-aligned in its 200-wide row, so the total sits over the right end of the memory
        // bar.
        memoryTotalLabel = new GuiStyle(skin.Label) { FontSize = 12, Alignment = TextAnchor.MiddleRight };
        memoryUsedLabel = new GuiStyle(skin.Label) { FontSize = 12 };
        // The fixed size shows the log's 64-pixel dots at 16.
        logIcon = new GuiStyle(skin.Label) { ImagePosition = ImagePosition.ImageOnly, ContentOffset = new System.Numerics.Vector2(2, 2), FixedWidth = 16, FixedHeight = 16 };
        // The row styles start blank instead of from the skin; DrawRow picks one by whether the
        // row index is even or odd.
        logItemEvenLine = new GuiStyle { Border = new RectOffset(0) };
        Backgrounds(logItemEvenLine, 0.2f);
        logItemOddLine = new GuiStyle { Border = new RectOffset(0) };
        Backgrounds(logItemOddLine, 0.1f);
    }

    /// <summary>
    /// Strips border and padding so that the drawn size follows the requested length; the margin is
    /// left to the caller, as the track and the fill need different ones.
    /// </summary>
    private static GuiStyle ImageOnly(GuiStyle from, RectOffset margin) =>
        new(from) { ImagePosition = ImagePosition.ImageOnly, Border = new RectOffset(0), Margin = margin, Padding = new RectOffset(0) };

    /// <summary>
    /// Greys are matched to states by position: normal, hover, active, then the same three for
    /// "on". Fewer than six leave the remaining states alone, and more than six would run past the
    /// array.
    /// </summary>
    private static void Backgrounds(GuiStyle s, params float[] greys)
    {
        var states = new[] { s.Normal, s.Hover, s.Active, s.OnNormal, s.OnHover, s.OnActive };
        for (int i = 0; i < greys.Length; i++) states[i].Background = TextureMaker.Gray(greys[i]);
    }

    /// <summary>
    /// Same order of states as Backgrounds, so the two lists given for one style line up; each grey
    /// is used for red, green and blue at full opacity.
    /// </summary>
    private static void TextGreys(GuiStyle s, params float[] greys)
    {
        var states = new[] { s.Normal, s.Hover, s.Active, s.OnNormal, s.OnHover, s.OnActive };
        for (int i = 0; i < greys.Length; i++) states[i].TextColor = new Color(greys[i], greys[i], greys[i], 1f);
    }
}
