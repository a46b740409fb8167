/*
 * Each layout call takes the next entry from the context's layout cache, whatever the event. In a
 * layout pass it records sizes, margins and options there; in later passes it reads back the
 * placed rectangle, then draws or handles input. Handlers must therefore make the same calls in
 * the same order in both passes, and match each Begin with its End. Controls that take input also
 * draw an id from the pass counter, and HotControl and KeyboardControl keep such ids from one
 * event to the next. Scroll views add a clip and an offset for what is inside them.
 */
using System.Numerics;
using System.Text;
using Engine.Controls;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// Automatic layout: areas at fixed rectangles, horizontal and vertical groups (with a style
/// for background, padding and margin), spaces, flexible spaces, and controls sized by their
/// content and style. Extra room goes to what stretches (a flexible space outweighs everything
/// else); a group stretches when something in it does.
/// </summary>
public static class GuiLayout
{
    /// <summary>
    /// Stretch weight recorded for a flexible space, against the 1 that GetRect and ToolbarOf give
    /// a control that stretches.
    /// </summary>
    private const float FlexibleWeight = 10000f;

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.Kind.Width, width);
    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.Kind.Height, height);
    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOption.Kind.MinWidth, width);
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Kind.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Kind.ExpandHeight, expand ? 1 : 0);

    /// <summary>
    /// Looked up on each use because GuiContext.Run swaps Gui.Current for the length of a pass;
    /// outside one this is the idle context.
    /// </summary>
    private static GuiContext Ctx => Gui.Current;
    private static bool Repaint => Ctx.Event.Type == GuiEventType.Repaint;

    // ----- areas and groups -----

    /// <summary>Starts a vertical layout inside a fixed rectangle (GUI units).</summary>
    public static void BeginArea(Rect screenRect, GuiStyle? style = null)
    {
        var ctx = Ctx;
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Area);
        // The rectangle and padding are taken in the layout pass only; a different rectangle
        // passed in a later pass has no effect until the next layout.
        if (ctx.Layout.Recording)
        {
            e.Rect = screenRect;
            if (style is not null) e.Padding = style.Padding;
        }
        ctx.Layout.Push(e);
        // Shift adds the current scroll offset, so an area begun inside a scroll view moves with
        // its content.
        if (Repaint && style is not null) GuiDrawing.Draw(style, Gui.Shift(e.Rect), default, null, false, false, false);
    }

    public static void EndArea() => Ctx.Layout.Pop();

    /// <summary>The current nesting of areas, groups and scroll views, to go back to with <see cref="CloseTo"/>.</summary>
    public static GuiNesting Nesting => Ctx.Nesting;

    /// <summary>
    /// Ends every area, group and scroll view begun since <paramref name="nesting"/> was taken, so
    /// GUI code that failed half-way leaves the rest of the pass laid out as if it had finished.
    /// </summary>
    public static void CloseTo(GuiNesting nesting) => Ctx.CloseTo(nesting);

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(true, null, options);
    public static void BeginHorizontal(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(true, style, options);
    /// <summary>
    /// Ending a row, a column or an area is the same pop, so the number and nesting of the calls
    /// matter, not which of these names is used. A scroll view needs its own End, which also drops
    /// a clip and an offset.
    /// </summary>
    public static void EndHorizontal() => Ctx.Layout.Pop();
    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(false, null, options);
    public static void BeginVertical(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(false, style, options);
    public static void EndVertical() => Ctx.Layout.Pop();

    /// <summary>
    /// Shared by rows and columns: the layout pass records direction, style and options, and every
    /// pass pushes the entry so that the calls up to the matching End belong to it.
    /// </summary>
    private static void BeginGroup(bool horizontal, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var ctx = Ctx;
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Group);
        if (ctx.Layout.Recording)
        {
            e.Horizontal = horizontal;
            if (style is not null)
            {
                e.Margin = style.Margin;
                e.Padding = style.Padding;
                // A style size of 0 or less means the style fixes nothing on that axis, so the
                // entry's own value is left alone.
                if (style.FixedWidth > 0) e.FixedWidth = style.FixedWidth;
                if (style.FixedHeight > 0) e.FixedHeight = style.FixedHeight;
            }
            // Applied after the style's values, so that the options of this call come last.
            e.ApplyOptions(options);
        }
        ctx.Layout.Push(e);
        if (Repaint && style is not null) GuiDrawing.Draw(style, Gui.Shift(e.Rect), default, null, false, false, false);
    }

    /// <summary>A fixed gap along the current group's direction.</summary>
    public static void Space(float pixels)
    {
        var ctx = Ctx;
        // Taken in every pass, though only the layout pass fills it in, to keep the entries that
        // follow in step.
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Space);
        if (!ctx.Layout.Recording) return;
        // The enclosing group's direction picks the axis. A negative gap counts as none: Space(-5)
        // records 0.
        if (ctx.Layout.Current.Horizontal) { e.Width = e.FixedWidth = MathF.Max(0, pixels); }
        else { e.Height = e.FixedHeight = MathF.Max(0, pixels); }
    }

    /// <summary>A gap that takes the room left over in the current group.</summary>
    public static void FlexibleSpace()
    {
        var ctx = Ctx;
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Flexible);
        if (!ctx.Layout.Recording) return;
        // Only the axis the group runs along stretches; the other is left untouched.
        if (ctx.Layout.Current.Horizontal) e.StretchWidth = FlexibleWeight; else e.StretchHeight = FlexibleWeight;
    }

    /// <summary>Reserves the rectangle of a control of this style and content.</summary>
    public static Rect GetRect(GuiStyle style, ReadOnlySpan<char> text, Texture? image, ReadOnlySpan<GuiLayoutOption> options)
    {
        // The layout pass measures the content and returns an empty rectangle, because nothing is
        // placed until the pass ends. Callers must not use the result then; later passes get the
        // placed rectangle moved by the scroll offset.
        var ctx = Ctx;
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Leaf);
        if (ctx.Layout.Recording)
        {
            var size = style.CalcSize(text, image);
            e.Width = size.X;
            e.Height = size.Y;
            e.Margin = style.Margin;
            // A fixed width in the style overrules its wish to stretch; the height below follows
            // the same rule.
            e.StretchWidth = style.StretchWidth && style.FixedWidth <= 0 ? 1 : 0;
            e.StretchHeight = style.StretchHeight && style.FixedHeight <= 0 ? 1 : 0;
            if (style.FixedWidth > 0) e.FixedWidth = style.FixedWidth;
            if (style.FixedHeight > 0) e.FixedHeight = style.FixedHeight;
            e.ApplyOptions(options);
            // Here 0 counts as a fixed size, unlike in the style above, so an entry fixed at 0
            // wide really gets no width.
            if (e.FixedWidth >= 0) e.Width = e.FixedWidth;
            if (e.FixedHeight >= 0) e.Height = e.FixedHeight;
            // The minimum is applied last and beats a smaller fixed width: fixed 40 with minimum
            // 60 gives a Width of 60.
            e.Width = MathF.Max(e.Width, e.MinWidth);
            return default;
        }
        return Gui.Shift(e.Rect);
    }

    // ----- labels -----

    public static void Label(string text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, Ctx.Skin.Label, options);

    public static void Label(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => LabelSpan(text, null, style, options);

    /// <summary>A label of the builder's current text; the builder may be changed right after.</summary>
    public static void Label(StringBuilder text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => LabelSpan(Ctx.Scratch(text), null, style, options);

    public static void Label(Texture2D? image, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => LabelSpan(default, image, style, options);

    /// <summary>
    /// Labels take no control id, so showing or hiding one does not renumber the controls after it.
    /// The empty rectangle of the layout pass is harmless here because drawing waits for the
    /// repaint.
    /// </summary>
    private static void LabelSpan(ReadOnlySpan<char> text, Texture? image, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var r = GetRect(style, text, image, options);
        if (Repaint) GuiDrawing.Draw(style, r, text, image, false, false, false);
    }

    // ----- buttons and toolbars -----

    public static bool Button(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => ButtonSpan(text, null, style, false, options, out _);
    public static bool Button(string text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, Ctx.Skin.Button, options);
    public static bool Button(Texture2D? image, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => ButtonSpan(default, image, style, false, options, out _);

    /// <summary>A button that stays pressed while <paramref name="value"/> is true; a click flips it.</summary>
    public static bool Toggle(bool value, string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // The button is drawn with the old value; the flipped one is only returned, so the caller
        // has to store it and pass it in next time.
        if (ButtonSpan(text, null, style, value, options, out _))
        {
            Gui.Changed = true;
            return !value;
        }
        return value;
    }

    private static bool ButtonSpan(ReadOnlySpan<char> text, Texture? image, GuiStyle style, bool on, ReadOnlySpan<GuiLayoutOption> options, out Rect rect)
    {
        // The id is taken in every pass, the layout pass included, so a press and its later
        // release see the same number for this button.
        int id = Gui.GetControlId();
        rect = GetRect(style, text, image, options);
        // In a layout pass the rectangle is empty, but ClickArea has no case for that event and
        // just returns false.
        return ClickArea(id, rect, style, text, image, on);
    }

    /// <summary>Button behaviour over a rectangle: press captures the pointer, release over it clicks.</summary>
    private static bool ClickArea(int id, Rect rect, GuiStyle style, ReadOnlySpan<char> text, Texture? image, bool on)
    {
        var ctx = Ctx;
        var ev = ctx.Event;
        switch (ev.Type)
        {
            // The press only captures. Using the event turns its type into Used, so controls
            // called later in the pass do not react to it as well.
            case GuiEventType.MouseDown when ev.Button == 0 && ctx.MouseOver(rect):
                ctx.HotControl = id;
                ev.Use();
                break;
            // Matched by capture and not by position, so a release outside still frees the
            // pointer; the result is true only when it happens over the rectangle.
            case GuiEventType.MouseUp when ctx.HotControl == id:
                ctx.HotControl = 0;
                ev.Use();
                return ctx.MouseOver(rect);
            case GuiEventType.Repaint:
                // While another control holds the pointer, this one shows no hover.
                bool over = ctx.MouseOver(rect) && (ctx.HotControl == 0 || ctx.HotControl == id);
                // The pressed look needs both the capture and the pointer over the rectangle, so
                // dragging off the button shows it unpressed.
                GuiDrawing.Draw(style, rect, text, image, over, over && ctx.HotControl == id, on);
                break;
        }
        return false;
    }

    public static int Toolbar(int selected, string[] texts, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        ToolbarOf(selected, texts, null, style, options);

    public static int Toolbar(int selected, Texture2D[] images, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        ToolbarOf(selected, null, images, style, options);

    private static int ToolbarOf(int selected, string[]? texts, Texture2D[]? images, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        // The callers pass either texts or images, and the one that is not null sets the number of
        // buttons.
        int count = texts?.Length ?? images?.Length ?? 0;
        var ctx = Ctx;
        // Reserves one id per button in a block: with the counter at 4 and three buttons, the ids
        // are 5, 6 and 7 and the counter ends at 7.
        int firstId = ctx.ControlCounter + 1;
        ctx.ControlCounter += count;
        // The whole toolbar is a single layout entry; its buttons are cut out of that rectangle
        // further down.
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.Leaf);
        float gap = MathF.Max(style.Margin.Left, style.Margin.Right);
        if (ctx.Layout.Recording)
        {
            float w = 0, h = 0;
            for (int i = 0; i < count; i++)
            {
                var s = style.CalcSize(texts is null ? default : texts[i], images?[i]);
                w = MathF.Max(w, s.X);
                h = MathF.Max(h, s.Y);
            }
            // All buttons get the width of the widest: three at 50 with a gap of 4 need 3 * 50 + 2
            // * 4 = 158.
            e.Width = count * w + Math.Max(0, count - 1) * gap;
            e.Height = h;
            e.Margin = style.Margin;
            e.StretchWidth = style.StretchWidth && style.FixedWidth <= 0 ? 1 : 0;
            e.ApplyOptions(options);
            if (e.FixedWidth >= 0) e.Width = e.FixedWidth;
            if (e.FixedHeight >= 0) e.Height = e.FixedHeight;
            return selected;
        }
        var rect = Gui.Shift(e.Rect);
        // Splits the placed width, which may differ from the measured one: 308 with three buttons
        // and a gap of 4 gives (308 - 8) / 3 = 100 each, starting at 0, 104 and 208.
        float bw = count > 0 ? (rect.Width - Math.Max(0, count - 1) * gap) / count : 0;
        int result = selected;
        for (int i = 0; i < count; i++)
        {
            var r = new Rect(rect.X + i * (bw + gap), rect.Y, bw, rect.Height);
            // ClickArea also draws, so it runs first and for every button. A click on the selected
            // button uses the event but does not count as a change.
            if (ClickArea(firstId + i, r, style, texts is null ? default : texts[i], images?[i], i == selected) && i != selected)
            {
                result = i;
                Gui.Changed = true;
            }
        }
        return result;
    }

    // ----- slider -----

    public static float HorizontalSlider(float value, float min, float max, params ReadOnlySpan<GuiLayoutOption> options) =>
        HorizontalSlider(value, min, max, Ctx.Skin.HorizontalSlider, Ctx.Skin.HorizontalSliderThumb, options);

    /// <summary>A slider from min to max; pressing or dragging on it moves the thumb under the pointer.</summary>
    public static float HorizontalSlider(float value, float min, float max, GuiStyle slider, GuiStyle thumb, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var ctx = Ctx;
        int id = Gui.GetControlId();
        var rect = GetRect(slider, default, null, options);
        // The id and the layout entry are already taken, so leaving here keeps the numbering in
        // step while there is no rectangle to work with.
        if (ctx.Layout.Recording) return value;
        float thumbW = thumb.FixedWidth > 0 ? thumb.FixedWidth : 10;
        float thumbH = thumb.FixedHeight > 0 ? thumb.FixedHeight : rect.Height;
        // The distance the thumb's left edge can travel. The tiny floor keeps FromPointer from
        // dividing by zero when the slider is no wider than its thumb.
        float span = MathF.Max(1e-6f, rect.Width - thumbW);
        var ev = ctx.Event;
        float FromPointer()
        {
            // Half the thumb is subtracted so that its centre lands under the pointer. With the
            // slider at 0, 110 wide and a thumb of 10, pointer 55 gives (55 - 5) / 100 = 0.5,
            // which is 10 on a scale of 0 to 20.
            float t = Math.Clamp((ev.MousePosition.X - rect.X - thumbW / 2f) / span, 0f, 1f);
            return min + t * (max - min);
        }
        switch (ev.Type)
        {
            case GuiEventType.MouseDown when ev.Button == 0 && ctx.MouseOver(rect):
                ctx.HotControl = id;
                ev.Use();
                Gui.Changed = true;
                return FromPointer();
            // Follows the capture, so the drag goes on when the pointer leaves the slider; the
            // clamp in FromPointer holds the value at the ends.
            case GuiEventType.MouseDrag when ctx.HotControl == id:
                ev.Use();
                Gui.Changed = true;
                return FromPointer();
            // The release only frees the pointer; the value passed in is returned as it is.
            case GuiEventType.MouseUp when ctx.HotControl == id:
                ctx.HotControl = 0;
                ev.Use();
                break;
            case GuiEventType.Repaint:
                GuiDrawing.Draw(slider, rect, default, null, false, false, false);
                float range = max - min;
                // An empty range or a NaN value puts the thumb at the start. A reversed range
                // works too: min 10, max 0 and value 5 give -5 / -10 = 0.5.
                float tt = range == 0 || float.IsNaN(value) ? 0 : Math.Clamp((value - min) / range, 0f, 1f);
                var tr = new Rect(rect.X + tt * span, rect.Y + (rect.Height - thumbH) / 2f, thumbW, thumbH);
                // Hover is for an idle pointer only; during a drag the thumb shows its active
                // state wherever the pointer is.
                bool over = ctx.MouseOver(tr) && ctx.HotControl == 0;
                GuiDrawing.Draw(thumb, tr, default, null, over, ctx.HotControl == id, false);
                break;
        }
        return value;
    }

    // ----- text field -----

    public static string TextField(string text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, Ctx.Skin.TextField, options);

    /// <summary>
    /// A one-line text box: a press gives it the keyboard, typed characters are appended, Backspace
    /// removes the last one, Return or a press elsewhere lets the keyboard go. A new string only when changed.
    /// </summary>
    public static string TextField(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // A null text is treated as empty, so the result is not null either.
        text ??= "";
        var ctx = Ctx;
        int id = Gui.GetControlId();
        // An empty text is measured as one letter, so that the box keeps a usable size.
        var rect = GetRect(style, text.Length > 0 ? text : "W", null, options);
        if (ctx.Layout.Recording) return text;
        var ev = ctx.Event;
        bool focused = ctx.KeyboardControl == id;
        switch (ev.Type)
        {
            case GuiEventType.MouseDown when ev.Button == 0:
                // A press inside is used up, while one outside only drops the focus and stays
                // unused, so whatever lies under the pointer can still react.
                if (ctx.MouseOver(rect))
                {
                    ctx.KeyboardControl = id;
                    ev.Use();
                }
                else if (focused) ctx.KeyboardControl = 0;
                break;
            case GuiEventType.KeyDown when focused:
                if (ev.KeyCode == KeyCode.Backspace)
                {
                    // Used even when there is nothing to delete, so the key does not pass on to
                    // later controls while this box has the focus.
                    ev.Use();
                    if (text.Length > 0)
                    {
                        Gui.Changed = true;
                        // Both halves of a surrogate pair go together: a letter followed by an
                        // emoji is three chars, and cutting 2 leaves the letter.
                        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
                        return text[..^cut];
                    }
                }
                else if (ev.KeyCode == KeyCode.Return)
                {
                    ctx.KeyboardControl = 0;
                    ev.Use();
                }
                else if (ev.Character != '\0' && !char.IsControl(ev.Character))
                {
                    // Only printable characters get here; a key such as Tab, whose character is a
                    // control code, is left unused.
                    ev.Use();
                    Gui.Changed = true;
                    return text + ev.Character;
                }
                break;
            case GuiEventType.Repaint:
                // Plain text shows typed markup literally, and the focus is drawn as the style's
                // "on" state.
                GuiDrawing.Draw(style, rect, text, null, ctx.MouseOver(rect), false, focused, plainText: true);
                if (focused)
                {
                    var inner = style.Padding.Remove(rect);
                    float w = Gui.Metrics.Width(text, style.EffectiveFontSize, style.Bold);
                    // A caret one unit wide follows the text but stays inside the box: with the
                    // inner area from 0 to 100 and text 130 wide, it sits at min(131, 99) = 99.
                    ctx.EmitTexture(new Rect(MathF.Min(inner.X + w + 1, inner.XMax - 1), inner.Y, 1, inner.Height), null, ctx.Color);
                }
                break;
        }
        return text;
    }

    // ----- scroll view -----

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginScrollView(scrollPosition, Ctx.Skin.ScrollView, options);

    /// <summary>
    /// A view that fills the room it is given and shows a part of its content, which is laid out
    /// as a vertical group; the wheel over it scrolls. Returns the clamped position.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var ctx = Ctx;
        var e = ctx.Layout.Next(GuiLayoutEntry.Kind.ScrollView);
        if (ctx.Layout.Recording)
        {
            e.Margin = style.Margin;
            e.Padding = style.Padding;
            e.ApplyOptions(options);
            e.ScrollPosition = scrollPosition;
            ctx.Layout.Push(e);
            // These pushes only balance the pops in EndScrollView. The view has no rectangle yet,
            // and the layout pass neither draws nor tests the pointer.
            ctx.PushOffset(Vector2.Zero);
            ctx.PushClip(new Rect(0, 0, 0, 0));
            return scrollPosition;
        }
        var rect = Gui.Shift(e.Rect);
        var view = style.Padding.Remove(rect);
        // The furthest scroll position: content 500 high in a view of 200 gives 300, and content
        // that fits gives 0.
        float maxY = MathF.Max(0, e.ContentRect.Height - view.Height);
        float maxX = MathF.Max(0, e.ContentRect.Width - view.Width);
        var ev = ctx.Event;
        if (ev.Type == GuiEventType.ScrollWheel && ctx.MouseOver(view))
        {
            // One unit of wheel movement scrolls 20 GUI units; the result is clamped below.
            scrollPosition.Y += ev.Delta.Y * 20f;
            ev.Use();
        }
        // Runs in every pass but the layout one, so the position comes back into range when the
        // content shrinks. NaN is replaced first because Math.Clamp would let it through.
        scrollPosition = new Vector2(Math.Clamp(float.IsNaN(scrollPosition.X) ? 0 : scrollPosition.X, 0, maxX), Math.Clamp(float.IsNaN(scrollPosition.Y) ? 0 : scrollPosition.Y, 0, maxY));
        // Kept on the entry because EndScrollView places the scrollbar thumb from it.
        e.ScrollPosition = scrollPosition;
        // Drawn before the clip and offset are pushed, so the background stays put and is not cut
        // to the padded view.
        if (Repaint) GuiDrawing.Draw(style, rect, default, null, false, false, false);
        ctx.Layout.Push(e);
        ctx.PushClip(view);
        // Negative because scrolling down moves the content up: at position 50, an entry placed at
        // 120 shows at 70. PushOffset adds it to the offset of an enclosing view.
        ctx.PushOffset(-scrollPosition);
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        var ctx = Ctx;
        // Read before the pop below, which makes the enclosing group current again.
        var e = ctx.Layout.Current;
        ctx.PopOffset();
        ctx.PopClip();
        ctx.Layout.Pop();
        if (e.Type != GuiLayoutEntry.Kind.ScrollView || !Repaint) return;
        // The view's own offset is gone by now, so Shift gives the same rectangle that
        // BeginScrollView used and the thumb does not scroll away.
        var view = e.Padding.Remove(Gui.Shift(e.Rect));
        float content = e.ContentRect.Height;
        // Content that fits needs no thumb, and leaving here also keeps the divisions below from a
        // zero divisor.
        if (content <= view.Height || content <= 0) return;
        var thumb = ctx.Skin.VerticalScrollbarThumb;
        // The thumb takes the visible share of the view's height, but at least 10: a view of 200
        // over content of 500 gives 80.
        float h = MathF.Max(10, view.Height * view.Height / content);
        // Scroll position maps to the free track: in that example position 150 of 300 puts the
        // thumb (200 - 80) * 0.5 = 60 below the top.
        float y = view.Y + (view.Height - h) * (e.ScrollPosition.Y / (content - view.Height));
        GuiDrawing.Draw(thumb, new Rect(view.XMax - thumb.FixedWidth, y, thumb.FixedWidth, h), default, null, false, false, false);
    }
}
