using Engine.Controls;

namespace Engine.Platform.Dialogs;

/// <summary>
/// Keeps the game's input away while a modal panel is open: the wrapped source is read as usual
/// (so the pointer position stays current), then keys, touches, scrolling and typed text are
/// dropped. The panel itself reads the mouse directly.
/// </summary>
public sealed class ModalInputGate : IInputSource
{
    private readonly IInputSource inner;

    public ModalInputGate(IInputSource inner)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
    }

    public void Read(InputState state)
    {
        inner.Read(state);
        if (ModalDialogs.Current.Front is null)
            return;
        state.Held.Clear();
        state.Touches.Clear();
        state.ScrollWheel = 0;
        state.TypedText = string.Empty;
    }
}
