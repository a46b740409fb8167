using System.Numerics;

namespace Engine.Controls;

/// <summary>One finger on the screen in this frame. Positions are pixels, origin bottom-left, +Y up.</summary>
[Engine.Scripting.LuaClass]
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}
