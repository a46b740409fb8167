using System.Numerics;

namespace Engine.Controls;

/// <summary>Keyboard, pointer and touch state of the current frame. Screen positions are pixels, origin bottom-left, +Y up.</summary>
[Engine.Scripting.LuaClass]
public static class Input
{
    private static InputSystem S => InputSystem.Current;

    public static bool GetKey(KeyCode key) => S.CurrentState.Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => S.CurrentState.Held.Contains(key) && !S.PreviousState.Held.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !S.CurrentState.Held.Contains(key) && S.PreviousState.Held.Contains(key);

    public static bool GetMouseButton(int button) => (uint)button < 5 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button < 5 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button < 5 && GetKeyUp(KeyCode.Mouse0 + button);

    public static Vector3 MousePosition => new(S.CurrentState.PointerPosition, 0f);
    public static bool MousePresent => S.CurrentState.PointerPresent;
    public static Vector2 MouseScrollDelta => new(0f, S.CurrentState.ScrollWheel);

    public static bool AnyKey => S.CurrentState.Held.Count > 0;
    public static bool AnyKeyDown => S.CurrentState.Held.Any(k => !S.PreviousState.Held.Contains(k));

    /// <summary>Text typed this frame.</summary>
    public static string InputString => S.CurrentState.TypedText;

    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool TouchSupported => true;

    /// <summary>
    /// Named axes: "Horizontal" (A/D, arrows) and "Vertical" (W/S, arrows) in [-1, 1], "Mouse X" and
    /// "Mouse Y" (pointer movement, a tenth of a pixel per unit), "Mouse ScrollWheel". Unknown names give 0.
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Pair(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Pair(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => S.PointerDelta.X * 0.1f,
        "Mouse Y" => S.PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => S.CurrentState.ScrollWheel,
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => GetAxis(name);

    private static float Pair(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }
}
