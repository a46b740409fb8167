namespace Engine.DebugGui;

/// <summary>A size request passed to a layout call: fixed width or height, or whether to expand.</summary>
public readonly struct GuiLayoutOption
{
    internal enum Kind { Width, Height, ExpandWidth, ExpandHeight, MinWidth }

    internal readonly Kind Type;
    internal readonly float Value;

    internal GuiLayoutOption(Kind type, float value) { Type = type; Value = value; }
}
