using System.Text;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>The overlay's widget rows, each laid out in the current layout group.</summary>
public static class DiagnosticsGUI
{
    private static readonly string[] onOffCaptions;
    private static Texture2D? closeIcon;
    private static Texture2D[]? anchorIcons;
    private static readonly StringBuilder valueText = new(16);

    static DiagnosticsGUI() => onOffCaptions = ["ON", "OFF"];

    private static Texture2D CloseIcon => closeIcon ??= TextureMaker.Cross(22, 4, Color.White, Color.Clear);

    private static Texture2D[] AnchorIcons => anchorIcons ??=
    [
        TextureMaker.Monochromatic(16, Color.Clear),
        TextureMaker.CornerTopLeft(16, Color.White, Color.Clear),
        TextureMaker.CornerTopRight(16, Color.White, Color.Clear),
        TextureMaker.CornerBottomLeft(16, Color.White, Color.Clear),
        TextureMaker.CornerBottomRight(16, Color.White, Color.Clear),
    ];

    /// <summary>The label and an ON/OFF toolbar 200 wide; true when ON is selected.</summary>
    public static bool Toggle(bool toggle, string label)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        int selected = GuiLayout.Toolbar(toggle ? 0 : 1, onOffCaptions, DiagnosticsSkin.BenchToggle, GuiLayout.Width(200));
        GuiLayout.EndHorizontal();
        return selected == 0;
    }

    /// <summary>The label 200 wide, a slider, a gap of 10 and the new value with two decimals.</summary>
    public static float SliderLabel(float sliderValue, string label, float sliderMinValue, float sliderMaxValue)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label, GuiLayout.Width(200));
        float value = GuiLayout.HorizontalSlider(sliderValue, sliderMinValue, sliderMaxValue, DiagnosticsSkin.BenchSlider, DiagnosticsSkin.BenchSliderThumb);
        GuiLayout.Space(10);
        valueText.Clear();
        valueText.Concat(value, 2);
        GuiLayout.Label(valueText, Gui.Skin.Label, GuiLayout.ExpandWidth(false));
        GuiLayout.EndHorizontal();
        return value;
    }

    /// <summary>The label and a toolbar of the five corner icons; the selected index is the anchor.</summary>
    public static DiagnosticsDockAnchor Anchor(DiagnosticsDockAnchor anchor, string label)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        int selected = GuiLayout.Toolbar((int)anchor, AnchorIcons, DiagnosticsSkin.AnchorToolbar);
        GuiLayout.EndHorizontal();
        return (DiagnosticsDockAnchor)selected;
    }

    /// <summary>The label and a toolbar of the options; the selected index.</summary>
    public static int Selection(int index, string label, string[] options)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        int selected = GuiLayout.Toolbar(index, options, DiagnosticsSkin.BenchTabbar);
        GuiLayout.EndHorizontal();
        return selected;
    }

    /// <summary>A button showing the close cross; true when pressed.</summary>
    public static bool CloseButton() => GuiLayout.Button(CloseIcon, DiagnosticsSkin.CloseButton);

    /// <summary>One bottom-aligned bar of a chart: a gap of maxLength - length above a bar of height length.</summary>
    public static void ChartPillar(float length, float maxLength)
    {
        GuiLayout.BeginVertical(GuiLayout.Height(maxLength));
        GuiLayout.Space(maxLength - length);
        GuiLayout.Label((Texture2D?)null, DiagnosticsSkin.ChartPillar, GuiLayout.Height(length));
        GuiLayout.EndVertical();
    }

    /// <summary>A bar of length within a background maxLength wide.</summary>
    public static void Progress(float length, float maxLength, float height)
    {
        GuiLayout.BeginHorizontal(DiagnosticsSkin.ProgressBackground, GuiLayout.Width(maxLength), GuiLayout.Height(height));
        GuiLayout.Label((Texture2D?)null, DiagnosticsSkin.Progress, GuiLayout.Width(length), GuiLayout.Height(height));
        GuiLayout.Space(maxLength - length);
        GuiLayout.EndHorizontal();
    }

    /// <summary>A section: its title as a label, then a vertical group in the text-area style for its rows.</summary>
    internal static void BeginSection(string title)
    {
        GuiLayout.Label(title);
        GuiLayout.BeginVertical(Gui.Skin.TextArea);
    }

    internal static void EndSection() => GuiLayout.EndVertical();
}
