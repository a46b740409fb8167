using System.Numerics;
using Engine.Controls;

namespace Engine.DebugGui;

/// <summary>
/// The event a GUI pass handles. Pointer positions are kept in screen pixels with the origin at
/// the top-left; <see cref="MousePosition"/> gives them in GUI units through the current GUI matrix.
/// </summary>
public sealed class GuiEvent
{
    internal GuiContext? Context;

    public GuiEventType Type { get; set; }
    public Vector2 ScreenMousePosition { get; set; }
    public int Button { get; set; }
    public KeyCode KeyCode { get; set; }
    public char Character { get; set; }
    /// <summary>Scroll amount; positive scrolls the content up (towards its end).</summary>
    public Vector2 Delta { get; set; }

    public Vector2 MousePosition => Context is null ? ScreenMousePosition : Context.ToGui(ScreenMousePosition);

    /// <summary>Marks the event handled: later controls and handlers see <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is not (GuiEventType.Layout or GuiEventType.Repaint)) Type = GuiEventType.Used;
    }

    internal void CopyFrom(GuiEvent e)
    {
        Type = e.Type;
        ScreenMousePosition = e.ScreenMousePosition;
        Button = e.Button;
        KeyCode = e.KeyCode;
        Character = e.Character;
        Delta = e.Delta;
    }
}
