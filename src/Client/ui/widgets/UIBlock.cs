namespace Game;

/// <summary>The game's name for the framework's input blocker (<see cref="Tavrin.UIBlock"/>): an empty mesh that catches every raycast over its rect.</summary>
public sealed class UIBlock : Tavrin.UIBlock
{
}
