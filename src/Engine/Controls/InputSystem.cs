using System.Numerics;
using Engine.Core;

namespace Engine.Controls;

/// <summary>
/// The world's input: reads its source at the input stage of each frame and keeps this frame's
/// and the previous frame's state, so presses and releases can be told apart. Without a real
/// touch screen the left mouse button stands in for one finger.
/// </summary>
public sealed class InputSystem
{
    private IInputSource _source;
    private InputState _current = new();
    private InputState _previous = new();
    private readonly List<Touch> _touches = new();
    private Vector2 _pointerDelta;
    private int _frame = -1;

    private InputSystem(IInputSource source) => _source = source;

    /// <summary>
    /// The current world's input system; one with no source (nothing pressed) until installed. It
    /// is read every frame from the start, so a source installed later takes effect.
    /// </summary>
    public static InputSystem Current
    {
        get
        {
            var world = World.Current;
            var existing = world.FindService<InputSystem>();
            if (existing is not null) return existing;
            var system = new InputSystem(new ScriptedInputSource());
            world.SetService(system);
            world.InputStage += system.Poll;
            return system;
        }
    }

    /// <summary>Makes the source the current world's input and reads it at the start of each frame.</summary>
    public static InputSystem Install(IInputSource source)
    {
        var world = World.Current;
        var existing = world.FindService<InputSystem>();
        if (existing is not null)
        {
            existing._source = source;
            return existing;
        }
        var system = new InputSystem(source);
        world.SetService(system);
        world.InputStage += system.Poll;
        return system;
    }

    internal InputState CurrentState => _current;
    internal InputState PreviousState => _previous;
    internal IReadOnlyList<Touch> Touches => _touches;
    internal Vector2 PointerDelta => _pointerDelta;

    /// <summary>Reads the source for the frame that starts now.</summary>
    public void Poll()
    {
        if (_frame == Time.FrameCount) return;
        _frame = Time.FrameCount;
        (_previous, _current) = (_current, _previous);
        _source.Read(_current);
        _pointerDelta = _current.PointerPosition - _previous.PointerPosition;
        BuildTouches();
    }

    private void BuildTouches()
    {
        _touches.Clear();
        if (_current.Touches.Count > 0 || _previous.Touches.Count > 0)
        {
            foreach (var t in _current.Touches)
            {
                var before = _previous.Touches.FirstOrDefault(p => p.FingerId == t.FingerId);
                bool existed = _previous.Touches.Any(p => p.FingerId == t.FingerId);
                var touch = t;
                touch.TapCount = Math.Max(1, t.TapCount);
                if (!existed) touch.Phase = TouchPhase.Began;
                else
                {
                    touch.DeltaPosition = t.Position - before.Position;
                    touch.Phase = touch.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }
                _touches.Add(touch);
            }
            foreach (var p in _previous.Touches)
            {
                if (_current.Touches.Any(t => t.FingerId == p.FingerId)) continue;
                var ended = p;
                ended.Phase = TouchPhase.Ended;
                ended.DeltaPosition = Vector2.Zero;
                _touches.Add(ended);
            }
            return;
        }

        bool down = _current.Held.Contains(KeyCode.Mouse0);
        bool wasDown = _previous.Held.Contains(KeyCode.Mouse0);
        if (!down && !wasDown) return;
        var phase = !wasDown ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : _pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches.Add(new Touch
        {
            FingerId = 0,
            Position = _current.PointerPosition,
            DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : _pointerDelta,
            Phase = phase,
            TapCount = 1,
        });
    }
}
