using Engine.Maths;

namespace Engine.DebugGui;

/// <summary>
/// The layout one GUI handler recorded in its last layout pass. The layout pass builds the tree
/// and places it; every later event of the frame walks the same tree in call order and gets the
/// rectangles back. Entries are reused from pass to pass, so a steady GUI makes no garbage.
/// </summary>
internal sealed class GuiLayoutCache
{
    private readonly List<GuiLayoutEntry> _pool = new();
    private int _used;
    private readonly Stack<GuiLayoutEntry> _stack = new();
    private readonly GuiLayoutEntry _dummy = new();

    public GuiLayoutEntry Root { get; private set; } = new();
    public bool Recording { get; private set; }

    public void Begin(bool recording, float width, float height)
    {
        Recording = recording;
        _stack.Clear();
        if (recording)
        {
            _used = 0;
            Root = Take(GuiLayoutEntry.Kind.Group);
            Root.FixedWidth = width;
            Root.FixedHeight = height;
        }
        else ResetCursors(Root);
        _stack.Push(Root);
    }

    /// <summary>Ends the pass; after a recording pass the tree is measured and placed.</summary>
    public void End()
    {
        if (!Recording) return;
        Root.Measure();
        Root.Place(new Rect(0, 0, Root.Width, Root.Height));
        PlaceAreas(Root);
        Recording = false;
    }

    private static void PlaceAreas(GuiLayoutEntry group)
    {
        foreach (var c in group.Children)
        {
            if (c.Type == GuiLayoutEntry.Kind.Area)
            {
                c.Measure();
                c.Place(c.Rect);
            }
            if (c.IsGroup) PlaceAreas(c);
        }
    }

    private static void ResetCursors(GuiLayoutEntry e)
    {
        e.Cursor = 0;
        foreach (var c in e.Children) if (c.IsGroup) ResetCursors(c);
    }

    private GuiLayoutEntry Take(GuiLayoutEntry.Kind kind)
    {
        if (_used == _pool.Count) _pool.Add(new GuiLayoutEntry());
        var e = _pool[_used++];
        e.Reset(kind);
        return e;
    }

    public GuiLayoutEntry Current => _stack.Peek();

    /// <summary>
    /// The next entry of the current group: a new one while recording, else the recorded one (a
    /// detached empty entry when this event's calls differ from the layout pass's).
    /// </summary>
    public GuiLayoutEntry Next(GuiLayoutEntry.Kind kind)
    {
        var group = _stack.Peek();
        if (Recording)
        {
            var e = Take(kind);
            group.Children.Add(e);
            return e;
        }
        if (group.Cursor < group.Children.Count && group.Children[group.Cursor].Type == kind)
            return group.Children[group.Cursor++];
        _dummy.Reset(kind);
        return _dummy;
    }

    public void Push(GuiLayoutEntry group) => _stack.Push(group);

    public void Pop()
    {
        if (_stack.Count > 1) _stack.Pop();
    }

    public int Depth => _stack.Count;
}
