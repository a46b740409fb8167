namespace Engine.DebugGui;

/// <summary>The layout a handler keeps between the passes of a frame; one per handler.</summary>
public sealed class GuiLayoutCacheHandle
{
    internal readonly GuiLayoutCache Cache = new();
}
