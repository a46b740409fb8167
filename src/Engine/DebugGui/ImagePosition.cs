namespace Engine.DebugGui;

/// <summary>How a style shows content that has both an image and a text.</summary>
public enum ImagePosition
{
    ImageLeft,
    ImageOnly,
    TextOnly,
}
