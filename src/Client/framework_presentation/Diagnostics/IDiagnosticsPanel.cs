namespace Tavrin;

/// <summary>A tab of the diagnostics bench.</summary>
public interface IDiagnosticsPanel
{
    string Name { get; }

    /// <summary>Draws the panel's body inside the bench's scroll view.</summary>
    void DrawPanel();
}
