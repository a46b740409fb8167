using System.Numerics;

namespace Engine.Controls;

/// <summary>What an input source reports for one frame: held keys, pointer, wheel, typed text, touches.</summary>
public sealed class InputState
{
    public HashSet<KeyCode> Held { get; } = new();

    /// <summary>Pointer position in pixels, origin bottom-left, +Y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerPresent { get; set; } = true;
    public float ScrollWheel { get; set; }
    public string TypedText { get; set; } = "";

    /// <summary>Real touches of a touch screen; when empty, the left mouse button stands in for one finger.</summary>
    public List<Touch> Touches { get; } = new();

    public void CopyFrom(InputState other)
    {
        Held.Clear();
        Held.UnionWith(other.Held);
        PointerPosition = other.PointerPosition;
        PointerPresent = other.PointerPresent;
        ScrollWheel = other.ScrollWheel;
        TypedText = other.TypedText;
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}
