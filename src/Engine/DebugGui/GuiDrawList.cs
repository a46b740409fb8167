using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// What the last repaint drew, in drawing order. Texts are copied into one character buffer, so
/// callers may reuse their builders; the list and the buffer keep their storage from frame to frame.
/// </summary>
public sealed class GuiDrawList
{
    private readonly List<GuiDrawCommand> _commands = new();
    private char[] _chars = new char[1024];
    private int _charCount;

    public IReadOnlyList<GuiDrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear()
    {
        _commands.Clear();
        _charCount = 0;
    }

    public void AddTexture(Rect rect, Texture2D? texture, Color color, Rect clip)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0 || !clip.Overlaps(rect)) return;
        _commands.Add(new GuiDrawCommand(false, rect, texture, color, 0, 0, 0, false, clip));
    }

    public void AddText(Rect rect, ReadOnlySpan<char> text, float fontSize, bool bold, Color color, Rect clip)
    {
        if (text.IsEmpty || color.A <= 0 || !clip.Overlaps(rect)) return;
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        _commands.Add(new GuiDrawCommand(true, rect, null, color, _charCount, text.Length, fontSize, bold, clip));
        _charCount += text.Length;
    }

    /// <summary>The characters of a text command.</summary>
    public ReadOnlySpan<char> TextOf(in GuiDrawCommand c) => _chars.AsSpan(c.TextStart, c.TextLength);

    /// <summary>Every text run of the list, in order (for tests and diagnosis; allocates).</summary>
    public List<(string Text, GuiDrawCommand Command)> Texts()
    {
        var list = new List<(string, GuiDrawCommand)>();
        foreach (var c in _commands) if (c.IsText) list.Add((new string(TextOf(c)), c));
        return list;
    }
}
