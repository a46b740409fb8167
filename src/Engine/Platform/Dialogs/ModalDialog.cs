namespace Engine.Platform.Dialogs;

/// <summary>
/// A modal panel in the game window: a title, a message and one or more buttons. Pressing a
/// button closes the panel and reports the button's index on the main thread.
/// </summary>
public sealed class ModalDialog
{
    public ModalDialog(string title, string message, IReadOnlyList<string> buttons, Action<int> pressed)
    {
        if (buttons is null || buttons.Count == 0) throw new ArgumentException("A dialog needs at least one button.", nameof(buttons));
        Title = title ?? string.Empty;
        Message = message ?? string.Empty;
        Buttons = buttons.Select(b => b ?? string.Empty).ToArray();
        Pressed = pressed ?? throw new ArgumentNullException(nameof(pressed));
    }

    public string Title { get; }

    public string Message { get; }

    public IReadOnlyList<string> Buttons { get; }

    internal Action<int> Pressed { get; }
}
