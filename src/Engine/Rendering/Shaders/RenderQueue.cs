namespace Engine.Rendering;

/// <summary>Well-known render queue values; queues above 2500 draw back to front.</summary>
public enum RenderQueue
{
    Background = 1000,
    Geometry = 2000,
    AlphaTest = 2450,
    GeometryLast = 2500,
    Transparent = 3000,
    Overlay = 4000,
}
