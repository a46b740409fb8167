using Engine.Core;
using Engine.Maths;

namespace Player.Demo;

/// <summary>A flat coloured shape drawn at its object's position by the player's simple drawing.</summary>
[Engine.Scripting.LuaClass]
public sealed class DemoShape : Behaviour
{
    public Color Colour = Color.White;
    public float Size = 1f;
    public DemoShapeKind Kind;
}
