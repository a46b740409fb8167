using Engine.Controls;

namespace Player;

/// <summary>Adds keys held for exactly one frame each, by the count of frames read so far, to another input source (scripted runs of the player).</summary>
public sealed class PressedKeysSource(IInputSource inner, IReadOnlyList<(KeyCode Key, int Frame)> presses) : IInputSource
{
    private int _frame;

    public void Read(InputState state)
    {
        inner.Read(state);
        _frame++;
        foreach (var (key, frame) in presses)
            if (frame == _frame) state.Held.Add(key);
    }
}
