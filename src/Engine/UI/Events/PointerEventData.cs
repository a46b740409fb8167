/*
 * Carries the mutable state of one pointer, covering position, press, drag and hover, which
 * handlers read and may change. The event cameras are not stored but read through the raycaster in
 * the matching raycast result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One pointer's state as the event system hands it to handlers (screen pixels, origin bottom-left).</summary>
[Engine.Scripting.LuaClass]
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button { get; set; }
    public int pointerId { get; set; } = -1;
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool used { get; private set; }
    public GameObject? pointerEnter { get; set; }
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>
    /// Null while no raycaster is recorded for the press. Otherwise the raycaster is asked on each
    /// read, so the answer follows its canvas's current camera.
    /// </summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;
    /// <summary>
    /// Only the reference is fixed; the contents change in place, so copy the list to keep a
    /// snapshot.
    /// </summary>
    public readonly List<GameObject> hovered = new();

    public void Use() => used = true;
    /// <summary>
    /// Clears the used flag alone; press, drag and hover state stay as they were.
    /// </summary>
    public void Reset() => used = false;
}
