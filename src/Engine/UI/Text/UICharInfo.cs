using System.Numerics;

namespace Engine.UI;

/// <summary>One laid-out character: its pen position on the baseline and its advance, in pixels.</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
