/*
 * Edits the memory thresholds and dock settings on a tab, and offers DrawMemoryBar, a widget that
 * draws used against total memory. MemoryColor links the two parts: it turns a used fraction into
 * a colour code by the thresholds that the sliders in DrawPanel set. The labels are rich text,
 * with that code placed inside a colour tag.
 */
using System.Text;
using Engine.DebugGui;
using Engine.Platform;

namespace Tavrin;

/// <summary>
/// The Memory tab: the profiler notice, the warning thresholds, a full garbage collection and
/// the unloading of unused assets, and the memory-bar widget. Its read-out draws no line.
/// </summary>
[Serializable]
public sealed class DiagnosticsMemoryProfiler : IDiagnosticsDock, IDiagnosticsPanel
{
    /// <summary>
    /// Both thresholds are fractions from 0 to 1, not percentages, matching the range of their
    /// sliders.
    /// </summary>
    public float warningMemoryPercent = 0.6f;
    public float criticalMemoryPercent = 0.85f;
    public DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    public int dockFontSize = 12;
    public bool dockTotalMemory = true;
    public bool dockMonoMemory = true;
    /// <summary>
    /// One buffer serves both figures of DrawMemoryBar; each use clears it first, so the text
    /// before it is gone.
    /// </summary>
    [NonSerialized] private readonly StringBuilder textBuilder = new(64);
    [NonSerialized] private GuiStyle? noticeStyle;

    /// <summary>
    /// A constant built from another constant. The "#" is written here, so the colour codes must
    /// come without one.
    /// </summary>
    private const string Notice = "<color=#" + DiagnosticsColors.Critical + ">The engine profiler is disabled: memory information cannot be shown.</color>";

    public string Name => "Memory";
    public DiagnosticsDockAnchor DockAnchor => dockAnchor;

    /// <summary>
    /// A threshold belongs to the higher level: by default 0.6 is already Warning and 0.85 already
    /// Critical. Nothing keeps the two in order; with 0.8 and 0.5, a fraction of 0.7 is Good and
    /// 0.8 goes straight to Critical.
    /// </summary>
    public string MemoryColor(float fraction) =>
        fraction < warningMemoryPercent ? DiagnosticsColors.Good : fraction < criticalMemoryPercent ? DiagnosticsColors.Warning : DiagnosticsColors.Critical;

    public void DrawDock(GuiStyle style) => style.FontSize = dockFontSize;

    public void DrawPanel()
    {
        DiagnosticsGUI.BeginSection("Statistics: ");
        // Made during the first draw, as it starts from the GUI's current label style; being a new
        // style, it takes the bold setting without changing the skin's label.
        noticeStyle ??= new GuiStyle(Gui.Skin.Label) { Bold = true };
        GuiLayout.Label(Notice, noticeStyle);
        warningMemoryPercent = DiagnosticsGUI.SliderLabel(warningMemoryPercent, "Memory Warning Percent: ", 0f, 1f);
        criticalMemoryPercent = DiagnosticsGUI.SliderLabel(criticalMemoryPercent, "Critical Warning Percent: ", 0f, 1f);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Collect GC", DiagnosticsSkin.BenchButton)) Housekeeping.FullGarbageCollection();
        if (GuiLayout.Button("Unload Unused Assets", DiagnosticsSkin.BenchButton)) Housekeeping.UnloadUnusedAssets();
        GuiLayout.EndHorizontal();
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Docker: ");
        dockAnchor = DiagnosticsGUI.Anchor(dockAnchor, "Memory Anchor: ");
        dockFontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        dockTotalMemory = DiagnosticsGUI.Toggle(dockTotalMemory, "Dock Total Memory: ");
        dockMonoMemory = DiagnosticsGUI.Toggle(dockMonoMemory, "Dock Mono Memory: ");
        DiagnosticsGUI.EndSection();
    }

    /// <summary>A titled bar of used against total memory, the figures in MB in the memory colour.</summary>
    public void DrawMemoryBar(string title, uint usedBytes, uint totalBytes)
    {
        // A total of zero counts as empty, which avoids a NaN or infinite width. The layout below
        // needs used to be no more than total: 768 MB of 1024 MB gives 0.75, a bar 150 of 200 wide
        // and, by default, the Warning colour.
        float f = totalBytes > 0 ? (float)usedBytes / totalBytes : 0f;
        string c = MemoryColor(f);
        GuiLayout.BeginVertical();
        GuiLayout.Label(title, DiagnosticsSkin.MemoryTitleLabel);
        GuiLayout.BeginHorizontal(GuiLayout.Width(200));
        // Shifting by 20 divides by 1,048,576 and drops the rest, so one and a half MB reads as 1.
        textBuilder.Clear().Append("<color=#").Append(c).Append(">Total: <b>").Concat(totalBytes >> 20).Append("</b>MB</color>");
        GuiLayout.Label(textBuilder, DiagnosticsSkin.MemoryTotalLabel);
        GuiLayout.EndHorizontal();
        DiagnosticsGUI.Progress(f * 200, 200, 15);
        GuiLayout.BeginHorizontal(GuiLayout.Width(200));
        // Pushes the figure right by the bar's length, so it starts where the filled part ends.
        GuiLayout.Space(f * 200);
        textBuilder.Clear().Append("<color=#").Append(c).Append(">Used: <b>").Concat(usedBytes >> 20).Append("</b>MB</color>");
        GuiLayout.Label(textBuilder, DiagnosticsSkin.MemoryUsedLabel);
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
    }
}
