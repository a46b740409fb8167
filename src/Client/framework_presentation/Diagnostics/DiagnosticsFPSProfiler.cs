/*
 * Turns the rates held by an FPSCounter into coloured text and bars, for a corner read-out and for
 * a tab that also edits the settings. DiagnosticsDocker calls DrawDock when dockAnchor matches the
 * corner being drawn, and DiagnosticsBench calls DrawPanel while this tab is selected. Both paths
 * share one text builder and the two thresholds, so a slider moved in the panel also recolours the
 * read-out. Drawing does not start the sampling; that goes through StartSampling.
 */
using System.Text;
using Engine.DebugGui;
using Engine.Maths;

namespace Tavrin;

/// <summary>The FPS tab and read-out: the counter's statistics, a bar chart of the kept samples and its settings.</summary>
[Serializable]
public sealed class DiagnosticsFPSProfiler : IDiagnosticsDock, IDiagnosticsPanel
{
    /// <summary>
    /// Bar tints only; the text colours come from DiagnosticsColors, so a change of palette has to
    /// be made in both places.
    /// </summary>
    private static readonly Color ChartGood = new(0, 1, 0, 1);
    private static readonly Color ChartWarning = new(1, 0.92156863f, 0.015686275f, 1);
    private static readonly Color ChartCritical = new(1, 0, 0, 1);

    public FPSCounter fpsCounter = new();
    /// <summary>
    /// Both thresholds are exclusive lower bounds: with 50 and 20, a rate of 51 is good, 50 down to
    /// 21 is warning, and 20 or less is critical.
    /// </summary>
    public int warningFPSValue = 50;
    public int criticalFPSValue = 20;
    public DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    public int dockFontSize = 12;
    public bool dockFPSMillisecond = true;
    public bool dockFPSAverage = true;
    public bool dockFPSMinMax = true;
    /// <summary>
    /// Every text is built by clearing this one builder, so a returned line holds only until the
    /// next build.
    /// </summary>
    [NonSerialized] private readonly StringBuilder textBuilder = new(256);

    public string Name => "FPS";
    public DiagnosticsDockAnchor DockAnchor => dockAnchor;

    public void StartSampling() => fpsCounter.Start();
    internal void StopSampling() => fpsCounter.Stop();

    /// <summary>The colour text of a rate.</summary>
    public string RateColor(int rate) =>
        rate > warningFPSValue ? DiagnosticsColors.Good : rate > criticalFPSValue ? DiagnosticsColors.Warning : DiagnosticsColors.Critical;

    /// <summary>1000 / rate, or 0 when the rate is 0 or less (no sample yet).</summary>
    private static float Milliseconds(int rate) => rate > 0 ? 1000f / rate : 0f;

    /// <summary>The first read-out line (and the text of <see cref="textBuilder"/> afterwards).</summary>
    internal StringBuilder BuildRateLine()
    {
        int fps = fpsCounter.CurrentFPS;
        var b = textBuilder.Clear();
        b.Append("<color=#").Append(RateColor(fps)).Append("><b>FPS: ").Concat(fps);
        // The colour and bold tags are still open here and are closed after this optional part, so
        // they balance with or without it.
        if (dockFPSMillisecond) b.Append(" [").Concat(Milliseconds(fps), 5).Append("ms] ");
        b.Append("</b></color>");
        if (dockFPSAverage) b.Append("<color=#").Append(RateColor(fpsCounter.AverageFPS)).Append("><b>AVG: ").Concat(fpsCounter.AverageFPS).Append("</b></color>");
        return b;
    }

    /// <summary>
    /// Overwrites the line from BuildRateLine, which is why DrawDock passes that one to its label
    /// first.
    /// </summary>
    internal StringBuilder BuildMinMaxLine()
    {
        var b = textBuilder.Clear();
        b.Append("<color=#").Append(RateColor(fpsCounter.MinFPS)).Append("><b>MIN: ").Concat(fpsCounter.MinFPS)
            .Append("</b></color> <color=#").Append(RateColor(fpsCounter.MaxFPS)).Append("><b>MAX: ").Concat(fpsCounter.MaxFPS).Append("</b></color>");
        return b;
    }

    public void DrawDock(GuiStyle style)
    {
        // The docker hands the same style object to each dock, so the size is set again on every
        // draw.
        style.FontSize = dockFontSize;
        GuiLayout.Label(BuildRateLine(), style);
        if (dockFPSMinMax) GuiLayout.Label(BuildMinMaxLine(), style);
    }

    /// <summary>The bar height of a sample: sample × 100 / maximum, or 0 when the maximum is 0 or less.</summary>
    internal static float BarHeight(int sample, int maxFPS) => maxFPS > 0 ? sample * 100f / maxFPS : 0f;

    public void DrawPanel()
    {
        DiagnosticsGUI.BeginSection("Profile Chart: ");
        GuiLayout.BeginHorizontal();
        // Gui.Color outlasts the loop; without putting it back, the last bar's tint would carry
        // over to what is drawn next.
        var saved = Gui.Color;
        // One maximum scales all the bars: with 60, a sample of 30 gets height 50.
        int max = fpsCounter.MaxFPS;
        foreach (int sample in fpsCounter.Samples)
        {
            // Repeats the comparisons of RateColor, so the two must change together to keep bars
            // and text in agreement.
            Gui.Color = sample > warningFPSValue ? ChartGood : sample > criticalFPSValue ? ChartWarning : ChartCritical;
            DiagnosticsGUI.ChartPillar(BarHeight(sample, max), 100);
        }
        // Pads the chart with empty bars up to the window length: 12 samples in a window of 30 add
        // 18.
        for (int i = fpsCounter.SampleCount; i < fpsCounter.SampleWindowLength; i++) DiagnosticsGUI.ChartPillar(0, 100);
        Gui.Color = saved;
        GuiLayout.EndHorizontal();
        int fps = fpsCounter.CurrentFPS;
        var b = textBuilder.Clear();
        b.Append("<color=#").Append(RateColor(fps)).Append("><b>FPS: ").Concat(fps).Append(" [").Append(Milliseconds(fps)).Append("ms]</b></color> ")
            .Append("<color=#").Append(RateColor(fpsCounter.AverageFPS)).Append("><b>AVG: ").Concat(fpsCounter.AverageFPS).Append("</b></color> ")
            .Append("<color=#").Append(RateColor(fpsCounter.MinFPS)).Append("><b>MIN: ").Concat(fpsCounter.MinFPS).Append("</b></color> ")
            .Append("<color=#").Append(RateColor(fpsCounter.MaxFPS)).Append("><b>MAX: ").Concat(fpsCounter.MaxFPS).Append("</b></color>");
        GuiLayout.Label(b, Gui.Skin.Label);
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Statistics: ");
        fpsCounter.SampleInterval = DiagnosticsGUI.SliderLabel(fpsCounter.SampleInterval, "Sample Interval: ", 0.1f, 10f);
        // The cast drops the fraction, so 32.9 becomes 32.
        fpsCounter.SampleWindowLength = (int)DiagnosticsGUI.SliderLabel(fpsCounter.SampleWindowLength, "Samples Window Length: ", 10f, 50f);
        warningFPSValue = (int)DiagnosticsGUI.SliderLabel(warningFPSValue, "FPS Warning Value: ", 0f, 100f);
        // The sliders are independent; with critical at or above warning, no rate gets the warning
        // colour.
        criticalFPSValue = (int)DiagnosticsGUI.SliderLabel(criticalFPSValue, "FPS Critical Value: ", 0f, 100f);
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Docker: ");
        dockAnchor = DiagnosticsGUI.Anchor(dockAnchor, "Dock Anchor: ");
        dockFontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        dockFPSAverage = DiagnosticsGUI.Toggle(dockFPSAverage, "Dock FPS Average");
        dockFPSMinMax = DiagnosticsGUI.Toggle(dockFPSMinMax, "Dock FPS Min Max");
        DiagnosticsGUI.EndSection();
    }
}
