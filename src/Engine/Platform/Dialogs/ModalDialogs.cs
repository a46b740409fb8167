using Engine.Core;

namespace Engine.Platform.Dialogs;

/// <summary>
/// The world's modal panels: shown one at a time in the order they were opened. Any thread may
/// open one; presses come from the main thread (the window's painter, or a test).
/// </summary>
public sealed class ModalDialogs
{
    private readonly List<ModalDialog> open = new();
    private readonly Lock gate = new();

    /// <summary>The panels of the current world.</summary>
    public static ModalDialogs Current => World.Current.GetService(() => new ModalDialogs());

    /// <summary>The panel in front, or null.</summary>
    public ModalDialog? Front
    {
        get
        {
            lock (gate)
                return open.Count > 0 ? open[0] : null;
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
                return open.Count;
        }
    }

    /// <summary>Opens a panel behind those already open.</summary>
    public void Show(ModalDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        lock (gate)
            open.Add(dialog);
        Log.Info($"Dialog: \"{dialog.Title}\" - \"{dialog.Message}\" [{string.Join(" | ", dialog.Buttons)}]");
    }

    /// <summary>Presses a button of the front panel: closes it and reports the index. False when no panel or no such button.</summary>
    public bool Press(int button)
    {
        ModalDialog? front;
        lock (gate)
        {
            front = open.Count > 0 ? open[0] : null;
            if (front is null || button < 0 || button >= front.Buttons.Count) return false;
            open.RemoveAt(0);
        }
        Log.Info($"Dialog: \"{front.Title}\" button \"{front.Buttons[button]}\" pressed");
        front.Pressed(button);
        return true;
    }

    /// <summary>Presses the front panel's button of that label.</summary>
    public bool Press(string label)
    {
        var front = Front;
        return front is not null && Press(front.Buttons.ToList().IndexOf(label));
    }
}
