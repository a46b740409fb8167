using Engine.DebugGui;
using Engine.Maths;

namespace Tavrin;

/// <summary>The corner read-outs: four full-screen areas, one per corner, each stacking its docks in list order.</summary>
public sealed class DiagnosticsDocker
{
    private readonly List<IDiagnosticsDock> docks = new();
    private GuiStyle? dockStyle;
    private readonly DrawFailures failures = new();

    public void AddDock(IDiagnosticsDock dock) => docks.Add(dock);

    /// <summary>Draws the four corners in reference units (the current GUI matrix maps them to the screen).</summary>
    public void Draw()
    {
        dockStyle ??= new GuiStyle(Gui.Skin.Label);
        var screen = DiagnosticsSystem.ReferenceSize(Gui.Current.ScreenWidth, Gui.Current.ScreenHeight);
        var area = new Rect(0, 0, screen.X, screen.Y);

        dockStyle.Alignment = TextAnchor.UpperLeft;
        GuiLayout.BeginArea(area);
        DrawCorner(DiagnosticsDockAnchor.TopLeft);
        GuiLayout.EndArea();

        dockStyle.Alignment = TextAnchor.UpperRight;
        GuiLayout.BeginArea(area);
        GuiLayout.BeginHorizontal();
        GuiLayout.FlexibleSpace();
        GuiLayout.BeginVertical();
        DrawCorner(DiagnosticsDockAnchor.TopRight);
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();

        dockStyle.Alignment = TextAnchor.LowerLeft;
        GuiLayout.BeginArea(area);
        GuiLayout.BeginVertical();
        GuiLayout.FlexibleSpace();
        DrawCorner(DiagnosticsDockAnchor.BottomLeft);
        GuiLayout.EndVertical();
        GuiLayout.EndArea();

        dockStyle.Alignment = TextAnchor.LowerRight;
        GuiLayout.BeginArea(area);
        GuiLayout.BeginHorizontal();
        GuiLayout.FlexibleSpace();
        GuiLayout.BeginVertical();
        GuiLayout.FlexibleSpace();
        DrawCorner(DiagnosticsDockAnchor.BottomRight);
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
    }

    /// <summary>Draws, in list order, every dock of that corner; one that throws is logged once and the others still draw.</summary>
    public void DrawCorner(DiagnosticsDockAnchor anchor)
    {
        if (anchor == DiagnosticsDockAnchor.None) return;
        foreach (var dock in docks)
        {
            var before = DrawFailures.Before();
            try
            {
                if (dock.DockAnchor != anchor) continue;
                dock.DrawDock(dockStyle!);
                failures.Succeeded(dock, before);
            }
            catch (Exception e)
            {
                // One failing read-out leaves the other docks, corners and the bench drawn.
                failures.Failed(dock, "a dock (" + dock.GetType().Name + ")", e, before);
            }
        }
    }
}
