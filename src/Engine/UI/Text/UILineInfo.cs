namespace Engine.UI;

/// <summary>One laid-out line: its first character index, height, top (y, pixels) and the leading above it.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    public float leading;
}
