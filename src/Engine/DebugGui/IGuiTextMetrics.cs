namespace Engine.DebugGui;

/// <summary>How wide text is and how tall a line is at a font size, in GUI units.</summary>
public interface IGuiTextMetrics
{
    float Width(ReadOnlySpan<char> text, int fontSize, bool bold);
    float LineHeight(int fontSize);
}
