/*
 * Builds the default set of control styles, with flat single-colour textures as backgrounds. The
 * constructor creates every style in one go: Grey makes a 1x1 texture for each shade, and SetLooks
 * fills all six state looks for the button and the slider thumb, while the other styles set just
 * the backgrounds they need. Styles leave their font size at 0, so they follow the FontSize of the
 * skin in use.
 */
using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// The default looks of the controls: grey boxes, buttons that lighten under the pointer and
/// darken while pressed, plain labels, a window, text areas and fields, the horizontal slider
/// and its thumb, and scroll views. Textures are made once per skin.
/// </summary>
public sealed class GuiSkin
{
    /// <summary>
    /// Read through GuiStyle.EffectiveFontSize each time a size is needed, so a change on the
    /// current skin reaches every style that sets no size of its own.
    /// </summary>
    public int FontSize = 14;
    public GuiStyle Box, Button, Label, Window, TextArea, TextField, HorizontalSlider, HorizontalSliderThumb, ScrollView, VerticalScrollbarThumb;

    public GuiSkin()
    {
        var box = Grey(0.25f, 0.8f);
        Box = new GuiStyle { Name = "box", Padding = new RectOffset(4), Margin = new RectOffset(4), Border = new RectOffset(6), Alignment = TextAnchor.UpperCenter };
        Box.Normal.Background = box;
        Button = new GuiStyle { Name = "button", Padding = new RectOffset(6, 6, 3, 3), Margin = new RectOffset(4), Border = new RectOffset(6), Alignment = TextAnchor.MiddleCenter };
        // The second three shades, for the "on" looks, are lighter than the first three, which
        // keeps a selected button distinct: 0.5 against 0.35 at rest and 0.3 against 0.2 while
        // pressed.
        SetLooks(Button, Grey(0.35f), Grey(0.45f), Grey(0.2f), Grey(0.5f), Grey(0.6f), Grey(0.3f));
        Label = new GuiStyle { Name = "label", Padding = new RectOffset(2, 2, 3, 3), Margin = new RectOffset(4) };
        Window = new GuiStyle { Name = "window", Padding = new RectOffset(8, 8, 20, 8), Margin = new RectOffset(0), Border = new RectOffset(8, 8, 18, 8), Alignment = TextAnchor.UpperCenter, StretchHeight = true };
        Window.Normal.Background = Grey(0.15f, 0.95f);
        // Both states share one texture object, so changing its pixels alters both looks.
        Window.OnNormal.Background = Window.Normal.Background;
        TextArea = new GuiStyle { Name = "textarea", Padding = new RectOffset(3), Margin = new RectOffset(4), Border = new RectOffset(3) };
        TextArea.Normal.Background = Grey(0.12f, 0.9f);
        TextField = new GuiStyle { Name = "textfield", Padding = new RectOffset(3), Margin = new RectOffset(4), Border = new RectOffset(3) };
        TextField.Normal.Background = Grey(0.1f);
        TextField.Hover.Background = Grey(0.14f);
        TextField.Active.Background = Grey(0.05f);
        // Same shade as the active look, so the field stays dark in its "on" state.
        TextField.OnNormal.Background = Grey(0.05f);
        // Image-only content adds no text size, so the height comes from FixedHeight and the width
        // from the stretch that styles have by default.
        HorizontalSlider = new GuiStyle { Name = "horizontalslider", Margin = new RectOffset(4), FixedHeight = 12, Padding = new RectOffset(-1, -1, 0, 0), ImagePosition = ImagePosition.ImageOnly };
        HorizontalSlider.Normal.Background = Grey(0.1f);
        // Both sizes are fixed, so CalcSize gives 10x12 whatever the content; stretch is on by
        // default and has to be turned off here.
        HorizontalSliderThumb = new GuiStyle { Name = "horizontalsliderthumb", FixedWidth = 10, FixedHeight = 12, StretchWidth = false, ImagePosition = ImagePosition.ImageOnly };
        // Unlike the button, the thumb gets lighter when pressed, and it has no "on" backgrounds.
        SetLooks(HorizontalSliderThumb, Grey(0.6f), Grey(0.75f), Grey(0.9f), null, null, null);
        ScrollView = new GuiStyle { Name = "scrollview", StretchHeight = true };
        VerticalScrollbarThumb = new GuiStyle { Name = "verticalscrollbarthumb", FixedWidth = 6 };
        VerticalScrollbarThumb.Normal.Background = Grey(0.5f, 0.8f);
    }

    /// <summary>
    /// Sets backgrounds and text colours together; the "on" backgrounds may be null, but their text
    /// still turns from light grey to full white.
    /// </summary>
    private static void SetLooks(GuiStyle s, Texture2D n, Texture2D h, Texture2D a, Texture2D? on, Texture2D? onh, Texture2D? ona)
    {
        s.Normal.Background = n; s.Hover.Background = h; s.Active.Background = a;
        s.OnNormal.Background = on; s.OnHover.Background = onh; s.OnActive.Background = ona;
        s.Normal.TextColor = s.Hover.TextColor = s.Active.TextColor = new Color(0.9f, 0.9f, 0.9f, 1);
        s.OnNormal.TextColor = s.OnHover.TextColor = s.OnActive.TextColor = Color.White;
    }

    /// <summary>
    /// Each call makes a new texture, so a shade needed in several looks should be kept and
    /// assigned again. One pixel is enough because the colour is uniform at any size.
    /// </summary>
    private static Texture2D Grey(float g, float a = 1f)
    {
        var t = new Texture2D(1, 1) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp, Name = "gui grey" };
        t.SetPixel(0, 0, new Color(g, g, g, a));
        t.Apply();
        return t;
    }
}
