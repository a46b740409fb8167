using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Rendering;

namespace Engine.DebugGui;

/// <summary>
/// The world's immediate-mode GUI: the registered handlers are called at the canvas stage of
/// every frame, once per GUI event. The frame's input becomes events in this order: pointer press,
/// drag, wheel, each typed character and Backspace/Return, pointer release; every event is
/// preceded by a layout pass, and a repaint pass comes last, filling <see cref="DrawList"/>,
/// which the window paints after the cameras. A handler that throws is logged (once, until it gets
/// through that kind of event again) and the others go on.
/// </summary>
public sealed class GuiSystem
{
    private readonly List<(IGuiHandler Handler, GuiLayoutCacheHandle Layout)> _handlers = new();
    // The handlers of the pass being run, taken when it starts (reused; a nested pass gets its own).
    private readonly List<(IGuiHandler Handler, GuiLayoutCacheHandle Layout)> _running = new();
    private int _runDepth;
    private int _version;
    // Handlers whose last failure was logged, with the kind of event it was in: the next failure
    // is logged only after the handler has got through that kind of event again, so one failing
    // every pass does not flood the log.
    private readonly Dictionary<IGuiHandler, GuiEventType> _failing = new(ReferenceEqualityComparer.Instance);
    private readonly List<GuiEvent> _events = new();
    private readonly List<GuiEvent> _eventPool = new();
    private readonly GuiEvent _layout = new() { Type = GuiEventType.Layout };
    private readonly GuiEvent _repaint = new() { Type = GuiEventType.Repaint };
    private Vector2 _lastMouse;

    public GuiContext Context { get; } = new(1, 1);
    public GuiDrawList DrawList => Context.DrawList;

    /// <summary>The current world's GUI, made and hooked into the frame on first use.</summary>
    public static GuiSystem Current
    {
        get
        {
            var world = World.Current;
            var existing = world.FindService<GuiSystem>();
            if (existing is not null) return existing;
            var gui = new GuiSystem();
            world.SetService(gui);
            world.CanvasStage += gui.RunFrame;
            return gui;
        }
    }

    public int HandlerCount => _handlers.Count;

    /// <summary>Adds a handler (once); handlers are called in the order they were added.</summary>
    public void Register(IGuiHandler handler)
    {
        foreach (var h in _handlers) if (ReferenceEquals(h.Handler, handler)) return;
        _handlers.Add((handler, new GuiLayoutCacheHandle()));
        _version++;
    }

    public void Unregister(IGuiHandler handler)
    {
        for (int i = 0; i < _handlers.Count; i++)
            if (ReferenceEquals(_handlers[i].Handler, handler)) { _handlers.RemoveAt(i); _failing.Remove(handler); _version++; return; }
    }

    private bool IsRegistered(IGuiHandler handler)
    {
        foreach (var h in _handlers) if (ReferenceEquals(h.Handler, handler)) return true;
        return false;
    }

    /// <summary>Turns this frame's input into events and runs every handler for each of them.</summary>
    public void RunFrame()
    {
        var device = Graphics.Device;
        Context.ScreenWidth = device.ScreenWidth;
        Context.ScreenHeight = device.ScreenHeight;
        CollectInput();
        foreach (var e in _events) RunEvent(e);
        DrawList.Clear();
        _repaint.ScreenMousePosition = _lastMouse;
        RunEvent(_repaint);
    }

    /// <summary>Runs a layout pass and then the event through every handler (the event may become Used).</summary>
    public void RunEvent(GuiEvent e)
    {
        if (e.Type == GuiEventType.Repaint) DrawList.Clear();
        _layout.ScreenMousePosition = e.ScreenMousePosition;
        RunAll(_layout);
        RunAll(e);
    }

    private void RunAll(GuiEvent e)
    {
        // A handler may add or remove handlers while it runs: the ones present at the start are
        // called, except those removed in the meantime, and removing one never skips the next.
        var running = _runDepth == 0 ? _running : new List<(IGuiHandler, GuiLayoutCacheHandle)>(_handlers.Count);
        running.Clear();
        running.AddRange(_handlers);
        int version = _version;
        var type = e.Type;
        _runDepth++;
        try
        {
            foreach (var (handler, layout) in running)
            {
                if (_version != version && !IsRegistered(handler)) continue;
                try
                {
                    Context.Run(handler, layout, e);
                    if (_failing.Count > 0 && _failing.TryGetValue(handler, out var failedIn) && failedIn == type) _failing.Remove(handler);
                }
                catch (Exception ex)
                {
                    if (_failing.TryAdd(handler, type)) Log.Exception(ex);
                }
            }
        }
        finally
        {
            _runDepth--;
            running.Clear();
        }
    }

    private void CollectInput()
    {
        foreach (var e in _events) _eventPool.Add(e);
        _events.Clear();
        var p = Input.MousePosition;
        var mouse = new Vector2(p.X, Context.ScreenHeight - p.Y);
        if (Input.GetMouseButtonDown(0)) Add(GuiEventType.MouseDown, mouse);
        else if (Input.GetMouseButton(0) && mouse != _lastMouse) Add(GuiEventType.MouseDrag, mouse);
        var wheel = Input.MouseScrollDelta;
        if (wheel.Y != 0) Add(GuiEventType.ScrollWheel, mouse).Delta = new Vector2(0, -wheel.Y);
        foreach (char c in Input.InputString)
        {
            var k = Add(GuiEventType.KeyDown, mouse);
            k.Character = c;
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) Add(GuiEventType.KeyDown, mouse).KeyCode = KeyCode.Backspace;
        if (Input.GetKeyDown(KeyCode.Return)) Add(GuiEventType.KeyDown, mouse).KeyCode = KeyCode.Return;
        if (Input.GetMouseButtonUp(0)) Add(GuiEventType.MouseUp, mouse);
        _lastMouse = mouse;
    }

    private GuiEvent Add(GuiEventType type, Vector2 mouse)
    {
        GuiEvent e;
        if (_eventPool.Count > 0) { e = _eventPool[^1]; _eventPool.RemoveAt(_eventPool.Count - 1); }
        else e = new GuiEvent();
        e.Type = type;
        e.ScreenMousePosition = mouse;
        e.Button = 0;
        e.KeyCode = KeyCode.None;
        e.Character = '\0';
        e.Delta = Vector2.Zero;
        _events.Add(e);
        return e;
    }
}
