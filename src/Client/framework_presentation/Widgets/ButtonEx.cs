using Engine.UI;

namespace Tavrin;

/// <summary>A button that raises an event after each visual transition to normal, highlighted, pressed or disabled.</summary>
public class ButtonEx : Button
{
    private Action? toNormal, toHighlighted, toPressed, toDisabled;

    public event Action ToNormalEvent { add => toNormal += value; remove => toNormal -= value; }
    public event Action ToHighlightedEvent { add => toHighlighted += value; remove => toHighlighted -= value; }
    public event Action ToPressedEvent { add => toPressed += value; remove => toPressed -= value; }
    public event Action ToDisabledEvent { add => toDisabled += value; remove => toDisabled -= value; }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var handlers = state switch
        {
            SelectionState.Normal => toNormal,
            SelectionState.Highlighted => toHighlighted,
            SelectionState.Pressed => toPressed,
            SelectionState.Disabled => toDisabled,
            _ => null,
        };
        handlers?.Invoke();
    }
}
