namespace Tavrin;

/// <summary>The screen corner a diagnostics read-out is drawn in; None draws it nowhere.</summary>
public enum DiagnosticsDockAnchor
{
    None = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomLeft = 3,
    BottomRight = 4,
}
