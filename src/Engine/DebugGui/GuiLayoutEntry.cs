/*
 * Sizes and positions the elements of a recorded GUI layout as a tree. GuiLayoutCache takes
 * entries from its pool, fills the tree while recording, then runs two passes over it. Measure
 * goes from the leaves up and turns children's sizes into each group's preferred size and stretch;
 * Place goes from the root down and hands out final rectangles, with PlaceLine sharing spare room
 * along one axis. Measure must come first, because Place reads the sizes, stretches and content
 * size it stored.
 */
using Engine.Maths;

namespace Engine.DebugGui;

/// <summary>One element of a recorded layout: a control, a space, a flexible space, a group, an area or a scroll view.</summary>
internal sealed class GuiLayoutEntry
{
    internal enum Kind { Leaf, Space, Flexible, Group, Area, ScrollView }

    public Kind Type;
    public bool Horizontal;
    public RectOffset Margin, Padding;
    public float Width, Height;          // preferred size, margins excluded
    /// <summary>
    /// Negative means not fixed, so a fixed size of 0 is valid and gives an element no room.
    /// </summary>
    public float FixedWidth = -1, FixedHeight = -1, MinWidth;
    public float StretchWidth, StretchHeight;
    public Rect Rect;                    // given size, margins excluded
    public Rect ContentRect;             // scroll views: the whole scrolled content
    public System.Numerics.Vector2 ScrollPosition;
    public readonly List<GuiLayoutEntry> Children = new();
    /// <summary>
    /// Index of the child GuiLayoutCache.Next hands back next when the tree is replayed; it returns
    /// to 0 at the start of each replay.
    /// </summary>
    public int Cursor;

    /// <summary>
    /// Entries are reused from pass to pass, so a field left out here would carry its value from an
    /// earlier element into a new one.
    /// </summary>
    public void Reset(Kind type)
    {
        Type = type;
        Horizontal = false;
        Margin = Padding = default;
        Width = Height = 0;
        FixedWidth = FixedHeight = -1;
        MinWidth = 0;
        StretchWidth = StretchHeight = 0;
        Rect = ContentRect = default;
        ScrollPosition = default;
        Children.Clear();
        Cursor = 0;
    }

    public bool IsGroup => Type is Kind.Group or Kind.Area or Kind.ScrollView;

    /// <summary>
    /// Options apply in order and the later one wins. ExpandWidth followed by Width leaves no
    /// stretch, while Width followed by ExpandWidth keeps both, so the entry starts from the fixed
    /// width and can still grow from it.
    /// </summary>
    public void ApplyOptions(ReadOnlySpan<GuiLayoutOption> options)
    {
        foreach (var o in options)
        {
            switch (o.Type)
            {
                case GuiLayoutOption.Kind.Width: FixedWidth = o.Value; StretchWidth = 0; break;
                case GuiLayoutOption.Kind.Height: FixedHeight = o.Value; StretchHeight = 0; break;
                case GuiLayoutOption.Kind.ExpandWidth: StretchWidth = o.Value; break;
                case GuiLayoutOption.Kind.ExpandHeight: StretchHeight = o.Value; break;
                case GuiLayoutOption.Kind.MinWidth: MinWidth = o.Value; break;
            }
        }
    }

    /// <summary>Works out the preferred size and stretch of a group from its children, depth first.</summary>
    public void Measure()
    {
        // Leaves, spaces and flexible spaces keep the size already stored in them.
        if (!IsGroup) return;
        float w = 0, h = 0, sw = 0, sh = 0;
        foreach (var c in Children)
        {
            // Areas take no room in their parent; GuiLayoutCache measures and places them at their
            // own Rect once the main tree is done.
            if (c.Type == Kind.Area) continue;
            c.Measure();
            float cw = c.Width + c.Margin.Horizontal, ch = c.Height + c.Margin.Vertical;
            bool horizontal = Horizontal && Type != Kind.ScrollView;
            // Sizes add up along the group's direction and the largest counts across it. Children
            // of 50x20 and 30x10 with margins of 4 on every side make a row 58 + 38 = 96 wide and
            // 28 high.
            if (horizontal) { w += cw; h = MathF.Max(h, ch); sw += c.StretchWidth; sh = MathF.Max(sh, c.StretchHeight); }
            else { h += ch; w = MathF.Max(w, cw); sh += c.StretchHeight; sw = MathF.Max(sw, c.StretchWidth); }
        }
        if (Type == Kind.ScrollView)
        {
            ContentRect = new Rect(0, 0, w, h);
            // A scroll view takes the room it is given; its content scrolls inside.
            Width = MathF.Min(w, 40) + Padding.Horizontal;
            Height = 40 + Padding.Vertical;
            // Without a stretch PlaceLine would leave the view at its small preferred size, so an
            // axis with neither a fixed size nor a stretch gets 1.
            if (FixedWidth < 0 && StretchWidth == 0) StretchWidth = 1;
            if (FixedHeight < 0 && StretchHeight == 0) StretchHeight = 1;
        }
        else
        {
            Width = MathF.Max(MinWidth, w + Padding.Horizontal);
            Height = h + Padding.Vertical;
            // Stretch passes up from the children, so a flexible element deep in nested groups
            // makes the groups around it grow too, up to one whose size is fixed on that axis.
            if (FixedWidth < 0) StretchWidth = MathF.Max(StretchWidth, sw);
            if (FixedHeight < 0) StretchHeight = MathF.Max(StretchHeight, sh);
        }
        // Applied last, so a fixed size beats both the content and MinWidth.
        if (FixedWidth >= 0) Width = FixedWidth;
        if (FixedHeight >= 0) Height = FixedHeight;
    }

    /// <summary>Places this entry at a rectangle and its children inside it.</summary>
    public void Place(Rect rect)
    {
        Rect = rect;
        if (!IsGroup) return;
        var inner = Padding.Remove(rect);
        if (Type == Kind.ScrollView)
        {
            // Content is laid out at least as high as the view. With a view 100 high, content of
            // 300 is placed over 300, while content of 60 is placed over 100 and its stretching
            // children share the other 40.
            float cw = MathF.Max(inner.Width, ContentRect.Width), chh = MathF.Max(inner.Height, ContentRect.Height);
            ContentRect = new Rect(inner.X, inner.Y, cw, ContentRect.Height);
            PlaceLine(new Rect(inner.X, inner.Y, inner.Width, chh), horizontal: false);
            return;
        }
        PlaceLine(inner, Horizontal);
    }

    /// <summary>
    /// Places the children one after another along one axis, and across it either fills the room or
    /// keeps the preferred size.
    /// </summary>
    private void PlaceLine(Rect inner, bool horizontal)
    {
        float total = 0, stretch = 0;
        foreach (var c in Children)
        {
            if (c.Type == Kind.Area) continue;
            total += horizontal ? c.Width + c.Margin.Horizontal : c.Height + c.Margin.Vertical;
            stretch += horizontal ? c.StretchWidth : c.StretchHeight;
        }
        float extra = (horizontal ? inner.Width : inner.Height) - total;
        float at = horizontal ? inner.X : inner.Y;
        foreach (var c in Children)
        {
            if (c.Type == Kind.Area) continue;
            float s = horizontal ? c.StretchWidth : c.StretchHeight;
            // Spare room is split by stretch: with 200 wide and two children of 50 with stretches
            // 1 and 3, the extra 100 gives widths of 75 and 125. When room is short, extra is
            // negative and the same children shrink; those without stretch keep their size and may
            // overflow.
            float grow = stretch > 0 && s > 0 ? extra * s / stretch : 0;
            if (horizontal)
            {
                float w = MathF.Max(0, c.Width + grow);
                float h = c.StretchHeight > 0 ? inner.Height - c.Margin.Vertical : c.Height;
                c.Place(new Rect(at + c.Margin.Left, inner.Y + c.Margin.Top, w, h));
                at += w + c.Margin.Horizontal;
            }
            else
            {
                float h = MathF.Max(0, c.Height + grow);
                float w = c.StretchWidth > 0 ? inner.Width - c.Margin.Horizontal : c.Width;
                c.Place(new Rect(inner.X + c.Margin.Left, at + c.Margin.Top, w, h));
                at += h + c.Margin.Vertical;
            }
        }
    }
}
