using Engine.DebugGui;

namespace Tavrin;

/// <summary>A corner read-out of the diagnostics overlay.</summary>
public interface IDiagnosticsDock
{
    DiagnosticsDockAnchor DockAnchor { get; }

    /// <summary>Draws the read-out's lines with the overlay's shared label style, after setting its font size.</summary>
    void DrawDock(GuiStyle style);
}
