/*
 * Collects device and application facts as ready-made text lines and shows them two ways: DrawDock
 * puts the enabled ones in a corner read-out, DrawPanel lists them on a tab. The tab also edits
 * the public fields, and DrawDock reads the same fields on its next call, so a change there needs
 * no separate apply step. The line properties hold their text between draws, which spares the
 * formatting on repeated GUI passes. DiagnosticsSystem reads the two tip switches to decide which
 * hot-spot boxes to draw.
 */
using System.Globalization;
using Engine.Core;
using Engine.DebugGui;
using Engine.Platform;

namespace Tavrin;

/// <summary>The Generic tab and read-out: device, application and overlay settings.</summary>
[Serializable]
public sealed class DiagnosticsGeneric : IDiagnosticsDock, IDiagnosticsPanel
{
    public bool hotspotTips = true;
    /// <summary>
    /// Also governs the error flag: DiagnosticsSystem clears the log's HasError while the bench is
    /// open only if this is on.
    /// </summary>
    public bool errorTips = true;
    public DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    public int dockFontSize = 12;
    public bool dockDeviceCPU = true;
    public bool dockDeviceGPU = true;
    public bool dockDeviceMemory = true;
    public bool dockDeviceScreen = true;

    // The device lines change rarely; they are made again only when a figure changed.
    [NonSerialized] private string? cpuLine, gpuLine, shaderLine, memoryLine, screenLine;
    /// <summary>
    /// The figures screenLine was last built from: resolution, refresh rate, window size and DPI.
    /// </summary>
    [NonSerialized] private (int, int, int, int, int, float) screenKey;
    [NonSerialized] private string? versionLine, engineLine, companyLine, productLine, languageLine;

    public bool HotspotTips => hotspotTips;
    public bool ErrorTips => errorTips;
    public string Name => "Generic";
    public DiagnosticsDockAnchor DockAnchor => dockAnchor;

    /// <summary>
    /// Formatted on first use and then kept. Unlike ScreenLine, the CPU, GPU, shader and memory
    /// lines compare nothing afterwards.
    /// </summary>
    internal string CpuLine => cpuLine ??= string.Format(CultureInfo.InvariantCulture, "CPU: {0} [{1}] cores", SystemInfo.ProcessorType, SystemInfo.ProcessorCount);
    internal string GpuLine => gpuLine ??= string.Format(CultureInfo.InvariantCulture, "GPU: {0}, API: {1}", SystemInfo.GraphicsDeviceName, SystemInfo.GraphicsDeviceVersion);
    internal string ShaderLine => shaderLine ??= string.Format(CultureInfo.InvariantCulture, "GPU: SM: {0}", ShaderLevelText(SystemInfo.GraphicsShaderLevel));
    internal string MemoryLine => memoryLine ??= "RAM: " + SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture) + "MB, VRAM: " + SystemInfo.GraphicsMemorySize.ToString(CultureInfo.InvariantCulture) + " MB";

    internal string ScreenLine
    {
        get
        {
            var (w, h, hz) = SystemInfo.CurrentResolution;
            var key = (w, h, hz, SystemInfo.WindowWidth, SystemInfo.WindowHeight, SystemInfo.Dpi);
            // The tuple compares by value, so dragging the window from 1280x720 to 1281x720
            // rebuilds the text once, and unchanged figures return the stored string.
            if (screenLine is null || key != screenKey)
            {
                screenKey = key;
                screenLine = string.Format(CultureInfo.InvariantCulture, "Screen: {0}x{1}@{2}Hz, Window: {3}x{4}, DPI: {5}", w, h, hz, key.Item4, key.Item5, key.Item6);
            }
            return screenLine;
        }
    }

    /// <summary>
    /// Levels are matched exactly, not by range: 41 gives "4.1", while 45 gives "unknown".
    /// </summary>
    public static string ShaderLevelText(int level) => level switch
    {
        20 => "2.0",
        30 => "3.0",
        40 => "4.0",
        41 => "4.1",
        50 => "5.0",
        _ => "unknown",
    };

    public void DrawDock(GuiStyle style)
    {
        // Writes to the caller's style, so it has to come before the labels, and the size stays on
        // that style after this method returns.
        style.FontSize = dockFontSize;
        if (dockDeviceCPU) GuiLayout.Label(CpuLine, style);
        if (dockDeviceGPU)
        {
            GuiLayout.Label(GpuLine, style);
            GuiLayout.Label(ShaderLine, style);
        }
        if (dockDeviceMemory) GuiLayout.Label(MemoryLine, style);
        if (dockDeviceScreen) GuiLayout.Label(ScreenLine, style);
    }

    public void DrawPanel()
    {
        DiagnosticsGUI.BeginSection("System: ");
        GuiLayout.Label(CpuLine);
        GuiLayout.Label(GpuLine);
        GuiLayout.Label(MemoryLine);
        GuiLayout.Label(ScreenLine);
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Application: ");
        // These five lines are filled on the first draw of the tab and not read again, so the
        // language shown is the UI culture of that moment.
        GuiLayout.Label(versionLine ??= "Application version: " + Application.Version);
        GuiLayout.Label(engineLine ??= "Engine version: " + EngineInfo.Version);
        GuiLayout.Label(companyLine ??= "Company: " + Application.CompanyName);
        GuiLayout.Label(productLine ??= "Product: " + Application.ProductName);
        GuiLayout.Label(languageLine ??= "Language: " + CultureInfo.CurrentUICulture.EnglishName);
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Workbench: ");
        // Each widget takes the current value and returns the one to keep; without the assignment
        // a click would be lost.
        hotspotTips = DiagnosticsGUI.Toggle(hotspotTips, "HotSpot Tips");
        errorTips = DiagnosticsGUI.Toggle(errorTips, "Error Tips");
        DiagnosticsGUI.EndSection();

        DiagnosticsGUI.BeginSection("Docker: ");
        dockAnchor = DiagnosticsGUI.Anchor(dockAnchor, "Dock Anchor");
        // The cast drops the fraction, so a slider at 14.9 stores 14 and the next draw starts from
        // 14.
        dockFontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        dockDeviceCPU = DiagnosticsGUI.Toggle(dockDeviceCPU, "Dock Device CPU");
        dockDeviceGPU = DiagnosticsGUI.Toggle(dockDeviceGPU, "Dock Device GPU");
        dockDeviceMemory = DiagnosticsGUI.Toggle(dockDeviceMemory, "Dock Device Memory");
        dockDeviceScreen = DiagnosticsGUI.Toggle(dockDeviceScreen, "Dock Device Screen");
        DiagnosticsGUI.EndSection();
    }
}
