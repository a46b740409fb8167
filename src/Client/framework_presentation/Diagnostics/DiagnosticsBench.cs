using System.Numerics;
using Engine.DebugGui;
using Engine.Maths;

namespace Tavrin;

/// <summary>The "Diagnostics Bench" window: a title with a close button, a tab bar and the selected panel in a scroll view.</summary>
public sealed class DiagnosticsBench
{
    private readonly List<IDiagnosticsPanel> panels = new();
    private string[] tabNames = [];
    private bool tabNamesDirty;
    private int selectedTab;
    private Vector2 scrollPosition;
    private readonly DrawFailures failures = new();

    public int SelectedTab
    {
        get => selectedTab;
        set => selectedTab = value;
    }

    public void AddPanel(IDiagnosticsPanel panel)
    {
        panels.Add(panel);
        tabNamesDirty = true;
    }

    /// <summary>The window's rectangle in reference units: a 50-unit margin all round.</summary>
    public static Rect WindowRect(float screenWidth, float screenHeight) =>
        screenWidth < screenHeight ? new Rect(50, 50, 668, 1180) : new Rect(50, 50, 1180, 668);

    /// <summary>Draws the window; false when its close button was pressed in this event.</summary>
    public bool Draw()
    {
        var ctx = Gui.Current;
        GuiLayout.BeginArea(WindowRect(ctx.ScreenWidth, ctx.ScreenHeight), DiagnosticsSkin.BenchPanel);
        GuiLayout.BeginHorizontal(DiagnosticsSkin.BenchTitle);
        GuiLayout.Space(20);
        GuiLayout.Label("Diagnostics Bench", DiagnosticsSkin.BenchTitleLabel);
        bool close = DiagnosticsGUI.CloseButton();
        GuiLayout.EndHorizontal();
        if (tabNamesDirty)
        {
            tabNames = new string[panels.Count];
            for (int i = 0; i < panels.Count; i++) tabNames[i] = panels[i].Name;
            tabNamesDirty = false;
        }
        selectedTab = GuiLayout.Toolbar(selectedTab, tabNames, DiagnosticsSkin.BenchTabbar);
        GuiLayout.BeginVertical(DiagnosticsSkin.BenchContent);
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition);
        if (selectedTab >= 0 && selectedTab < panels.Count) DrawSelected(panels[selectedTab]);
        GuiLayout.EndScrollView();
        GuiLayout.Space(10);
        GuiLayout.EndVertical();
        GuiLayout.EndArea();
        return !close;
    }

    /// <summary>The selected panel; one that throws is logged and leaves the window, its tabs and its close button working.</summary>
    private void DrawSelected(IDiagnosticsPanel panel)
    {
        var before = DrawFailures.Before();
        try
        {
            panel.DrawPanel();
            failures.Succeeded(panel, before);
        }
        catch (Exception e)
        {
            failures.Failed(panel, "the panel \"" + panel.Name + "\"", e, before);
        }
    }
}
