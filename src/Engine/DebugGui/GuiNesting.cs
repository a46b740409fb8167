namespace Engine.DebugGui;

/// <summary>A point in a GUI pass's nesting: open layout groups, clip rectangles and scroll offsets.</summary>
public readonly record struct GuiNesting(int LayoutDepth, int Clips, int Offsets);
