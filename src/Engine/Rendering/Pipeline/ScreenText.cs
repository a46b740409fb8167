using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Plain text drawn over the frame, for status lines and diagnostics until a UI room exists.
/// Immediate: what is printed during a frame is drawn at the end of that frame's rendering and
/// then forgotten. Positions are pixels from the top-left corner of the window.
/// </summary>
[Engine.Scripting.LuaClass]
public static class ScreenText
{
    /// <summary>One line (or several, split at "\n") to draw this frame.</summary>
    public readonly record struct Line(float X, float Y, string Text, int Size, Color Colour);

    private sealed class Queue
    {
        public int Frame = -1;
        public readonly List<Line> Lines = new();
    }

    private static Queue Current
    {
        get
        {
            var q = World.Current.GetService(() => new Queue());
            if (q.Frame != Time.FrameCount)
            {
                q.Frame = Time.FrameCount;
                q.Lines.Clear();
            }
            return q;
        }
    }

    public static void Print(float x, float y, string text) => Print(x, y, text, 20, Color.White);

    public static void Print(float x, float y, string text, int size) => Print(x, y, text, size, Color.White);

    public static void Print(float x, float y, string text, int size, Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        Current.Lines.Add(new Line(x, y, text, Math.Clamp(size, 6, 200), colour));
    }

    /// <summary>The lines printed in the current frame, in print order.</summary>
    public static IReadOnlyList<Line> Lines => Current.Lines;
}
