/*
 * Fills an InputState supplied by the caller with a snapshot of the input devices, polled from
 * Raylib. Read rebuilds the held keys and buttons, pointer, wheel, typed text and touches from
 * scratch, so nothing from the previous call survives in them. Keys are translated through a table
 * built once, when the type is initialised. Collecting the typed text empties Raylib's character
 * queue, so a second Read straight after the first finds none of that text.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Controls;

/// <summary>Reads the keyboard, mouse and touch screen of the Raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();

    public void Read(InputState state)
    {
        // The loops below only add codes, so without this a released key would stay held.
        state.Held.Clear();
        foreach (var (code, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(key)) state.Held.Add(code);
        }
        // Relies on the Mouse codes being consecutive and in the order of Raylib's buttons 0 to 4:
        // button 2 becomes Mouse0 + 2.
        for (int b = 0; b < 5; b++)
        {
            if (Raylib.IsMouseButtonDown((MouseButton)b)) state.Held.Add(KeyCode.Mouse0 + b);
        }
        int height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // Raylib measures Y down from the top edge, the state up from the bottom: in a window 600
        // high, a mouse Y of 100 becomes 500.
        state.PointerPosition = new Vector2(m.X, height - m.Y);
        state.PointerPresent = true;
        state.ScrollWheel = Raylib.GetMouseWheelMove();

        var typed = new StringBuilder();
        // Each call takes one code point off the queue, and 0 means it is empty. A code point
        // above U+FFFF becomes two chars.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(ch));
        state.TypedText = typed.ToString();

        state.Touches.Clear();
        int touches = Raylib.GetTouchPointCount();
        // A mouse reports itself as one touch point while pressed; only count real multi-touch screens.
        if (touches > 1)
        {
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                // Y is flipped as for the pointer. DeltaPosition, Phase and TapCount keep their
                // default values here.
                state.Touches.Add(new Touch { FingerId = Raylib.GetTouchPointId(i), Position = new Vector2(p.X, height - p.Y) });
            }
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // These four loops pair keys by offset, so both enums must number each run consecutively
        // and in the same order.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftSuper, KeyboardKey.LeftSuper), (KeyCode.RightSuper, KeyboardKey.RightSuper),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
        ]);
        return map.ToArray();
    }
}
