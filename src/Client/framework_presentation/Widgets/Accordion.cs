using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>A vertical list of <see cref="AccordionElement"/>s of one toggle group; opens and closes at once or by a tween.</summary>
[RequireComponent(typeof(VerticalLayoutGroup))]
[RequireComponent(typeof(ContentSizeFitter))]
[RequireComponent(typeof(ToggleGroup))]
public sealed class Accordion : Behaviour
{
    public enum Transition { Instant = 0, Tween = 1 }

    public Transition transitionType = Transition.Instant;
    public float transitionDuration = 0.3f;

    public Transition TransitionType { get => transitionType; set => transitionType = value; }
    public float TransitionDuration { get => transitionDuration; set => transitionDuration = value; }
}
