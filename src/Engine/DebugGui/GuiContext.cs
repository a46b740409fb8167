using System.Numerics;
using System.Text;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// Everything one GUI pass works with: the event, the GUI colour and matrix, the skin, the
/// layout of the handler being called, control ids, the pointer and keyboard captures, the clip
/// and scroll stacks and the draw list that repaints fill.
/// </summary>
public sealed class GuiContext
{
    private Matrix4x4 _matrix = Matrix4x4.Identity, _inverse = Matrix4x4.Identity;
    private readonly List<Rect> _clips = new();
    private readonly List<Vector2> _offsets = new();
    private char[] _scratch = new char[256];
    private GuiSkin? _skin;

    internal GuiLayoutCache Layout = new();
    internal int ControlCounter;

    public GuiContext(float screenWidth, float screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Event.Context = this;
    }

    public float ScreenWidth { get; set; }
    public float ScreenHeight { get; set; }
    public GuiEvent Event { get; } = new();
    public GuiDrawList DrawList { get; } = new();
    public Color Color { get; set; } = Color.White;
    public GuiSkin Skin { get => _skin ??= new GuiSkin(); set => _skin = value; }
    public int HotControl { get; set; }
    public int KeyboardControl { get; set; }
    /// <summary>True once a control changed its value in this pass.</summary>
    public bool Changed { get; set; }

    public Matrix4x4 Matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            _inverse = Matrix4x4.Invert(value, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    internal Vector2 ToGui(Vector2 screen) => Vector2.Transform(screen, _inverse);

    internal Rect ToScreen(Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), _matrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), _matrix);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    internal float ScaleY => MathF.Sqrt(_matrix.M21 * _matrix.M21 + _matrix.M22 * _matrix.M22);

    internal Rect CurrentClip => _clips.Count > 0 ? _clips[^1] : new Rect(0, 0, ScreenWidth, ScreenHeight);
    internal Vector2 Offset => _offsets.Count > 0 ? _offsets[^1] : Vector2.Zero;

    internal void PushClip(Rect guiRect)
    {
        var s = ToScreen(guiRect);
        var c = CurrentClip;
        _clips.Add(Rect.MinMax(MathF.Max(s.X, c.X), MathF.Max(s.Y, c.Y), MathF.Max(MathF.Max(s.X, c.X), MathF.Min(s.XMax, c.XMax)), MathF.Max(MathF.Max(s.Y, c.Y), MathF.Min(s.YMax, c.YMax))));
    }

    /// <summary>How deep the groups, clips and scroll offsets are nested at this point of the pass.</summary>
    internal GuiNesting Nesting => new(Layout.Depth, _clips.Count, _offsets.Count);

    /// <summary>Closes whatever was opened after <paramref name="nesting"/> was taken.</summary>
    internal void CloseTo(GuiNesting nesting)
    {
        while (Layout.Depth > Math.Max(1, nesting.LayoutDepth)) Layout.Pop();
        while (_clips.Count > nesting.Clips) PopClip();
        while (_offsets.Count > nesting.Offsets) PopOffset();
    }

    internal void PopClip() { if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1); }
    internal void PushOffset(Vector2 o) => _offsets.Add(Offset + o);
    internal void PopOffset() { if (_offsets.Count > 0) _offsets.RemoveAt(_offsets.Count - 1); }

    /// <summary>True when the pointer is over the rectangle (GUI units) and inside the clip.</summary>
    internal bool MouseOver(Rect r) => r.Contains(Event.MousePosition) && CurrentClip.Contains(Event.ScreenMousePosition);

    internal ReadOnlySpan<char> Scratch(StringBuilder sb)
    {
        if (_scratch.Length < sb.Length) _scratch = new char[Math.Max(sb.Length, _scratch.Length * 2)];
        sb.CopyTo(0, _scratch, 0, sb.Length);
        return _scratch.AsSpan(0, sb.Length);
    }

    internal void EmitText(Rect guiRect, ReadOnlySpan<char> text, int fontSize, bool bold, Color color)
    {
        DrawList.AddText(ToScreen(guiRect), text, fontSize * ScaleY, bold, color, CurrentClip);
    }

    internal void EmitTexture(Rect guiRect, Texture2D? texture, Color color)
    {
        DrawList.AddTexture(ToScreen(guiRect), texture, color, CurrentClip);
    }

    /// <summary>
    /// Runs one handler for one event: the colour and matrix start fresh, control ids count from
    /// the start, and after a layout pass the handler's layout is placed. Exceptions reach the caller.
    /// </summary>
    public void Run(IGuiHandler handler, GuiLayoutCacheHandle layout, GuiEvent e)
    {
        Event.CopyFrom(e);
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
        ControlCounter = 0;
        _clips.Clear();
        _offsets.Clear();
        Layout = layout.Cache;
        var previous = Gui.Current;
        Gui.Current = this;
        try
        {
            Layout.Begin(e.Type == GuiEventType.Layout, ScreenWidth, ScreenHeight);
            handler.OnGui();
            Layout.End();
        }
        finally
        {
            Gui.Current = previous;
            Matrix = Matrix4x4.Identity;
        }
        if (Event.Type == GuiEventType.Used) e.Type = GuiEventType.Used;
    }
}
