using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Gives its rectangle the size of the root UI canvas at the end of the frame after a change.</summary>
public sealed class UIRootCanvasSizeSync : Behaviour, IRectDimensionsHandler
{
    public Canvas? rootCanvas;
    [System.NonSerialized] private Routine? _pending;

    public Canvas? RootCanvas => UIManager.Singleton() is { } m && m ? m.canvas : null;

    [Engine.Scripting.LuaHide] public bool CopyPending => _pending is not null;

    protected override void Start() => Queue();
    public void OnRectTransformDimensionsChange() => Queue();
    protected override void OnTransformParentChanged() => Queue();

    // A copy dropped with the object (deactivated before the end of the frame) clears the mark,
    // so a later change still copies.
    protected override void OnDisable() => _pending = null;

    private void Queue()
    {
        if (_pending is not null || !IsActiveAndEnabled) return;
        _pending = StartRoutine(Copy());
    }

    private IEnumerator Copy()
    {
        yield return Vitrel.Scheduler.WaitForEndOfFrame;
        if (IsActiveAndEnabled && RootCanvas is { } c && GameObject.GetComponent<RectTransform>() is { } own)
            own.SizeDelta = c.GameObject.GetComponent<RectTransform>()!.SizeDelta;
        _pending = null;
    }
}
