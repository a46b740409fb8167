using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// One thing the GUI drew in a repaint: a texture (null: plain white) stretched over a rectangle,
/// or a run of text of one colour and weight whose top-left corner is at the rectangle's position.
/// Rectangles and font sizes are screen pixels (top-left origin); the clip rectangle bounds what
/// may show.
/// </summary>
public readonly record struct GuiDrawCommand(
    bool IsText,
    Rect Rect,
    Texture2D? Texture,
    Color Color,
    int TextStart,
    int TextLength,
    float FontSize,
    bool Bold,
    Rect Clip);
