namespace Engine.UI;

/// <summary>How a selectable shows its state: not at all, by tinting its target graphic, or by swapping its sprite.</summary>
public enum Transition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}
