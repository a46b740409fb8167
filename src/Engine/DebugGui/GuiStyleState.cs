using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>What a style looks like in one state: a background stretched over the rectangle and a text colour.</summary>
public sealed class GuiStyleState
{
    public Texture2D? Background;
    public Color TextColor = Color.White;

    public GuiStyleState Copy() => new() { Background = Background, TextColor = TextColor };
}
