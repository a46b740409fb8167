namespace Engine.DebugGui;

/// <summary>
/// The kinds of GUI event. Every event is preceded by a <see cref="Layout"/> pass; a handled
/// input event becomes <see cref="Used"/>.
/// </summary>
public enum GuiEventType
{
    Layout,
    Repaint,
    MouseDown,
    MouseUp,
    MouseDrag,
    ScrollWheel,
    KeyDown,
    Used,
}
