using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// The immediate-mode GUI's global state during a pass (colour, matrix, skin, event, captures)
/// and the drawing calls that take a rectangle. Layout calls are in <see cref="GuiLayout"/>.
/// Main thread only.
/// </summary>
public static class Gui
{
    private static GuiContext? _current;
    private static readonly GuiContext Idle = new(1, 1);

    /// <summary>Text sizes used by layout; a window's painter replaces the fixed ones with its font's.</summary>
    public static IGuiTextMetrics Metrics { get; set; } = new FixedTextMetrics();

    /// <summary>The pass being run (an idle context outside passes).</summary>
    public static GuiContext Current
    {
        get => _current ?? Idle;
        internal set => _current = value;
    }

    public static GuiEvent Event => Current.Event;
    public static GuiSkin Skin => Current.Skin;

    /// <summary>Multiplies every background, image and text drawn.</summary>
    public static Color Color
    {
        get => Current.Color;
        set => Current.Color = value;
    }

    /// <summary>Maps GUI units to screen pixels (and the pointer back).</summary>
    public static Matrix4x4 Matrix
    {
        get => Current.Matrix;
        set => Current.Matrix = value;
    }

    public static int HotControl
    {
        get => Current.HotControl;
        set => Current.HotControl = value;
    }

    public static int KeyboardControl
    {
        get => Current.KeyboardControl;
        set => Current.KeyboardControl = value;
    }

    public static bool Changed
    {
        get => Current.Changed;
        set => Current.Changed = value;
    }

    /// <summary>The next control id of this pass; the same calls give the same ids in every pass.</summary>
    public static int GetControlId() => ++Current.ControlCounter;

    /// <summary>Draws a texture stretched over a rectangle (GUI units), alpha-blended, tinted by <see cref="Color"/>.</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        var ctx = Current;
        if (ctx.Event.Type != GuiEventType.Repaint) return;
        ctx.EmitTexture(Shift(position), image, ctx.Color);
    }

    /// <summary>Draws a label at a rectangle without layout.</summary>
    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        var ctx = Current;
        if (ctx.Event.Type == GuiEventType.Repaint) GuiDrawing.Draw(style ?? ctx.Skin.Label, Shift(position), text, null, false, false, false);
    }

    internal static Rect Shift(Rect r)
    {
        var o = Current.Offset;
        return new Rect(r.X + o.X, r.Y + o.Y, r.Width, r.Height);
    }
}
