/*
 * Keeps a number between two bounds and mirrors it in the anchors of the fill and handle
 * rectangles. A press or drag goes through FromPointer, which turns the pointer position into a
 * 0..1 fraction, then through normalizedValue and value into Set. Set clamps, rounds, stores,
 * redraws and raises onValueChanged, and SetValueWithoutNotify takes the same path without the
 * event.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along its rectangle (left
/// to right, or bottom to top when <see cref="vertical"/>); the fill rectangle grows to the value
/// and the handle sits at it. <see cref="onValueChanged"/> hears every change.
/// </summary>
[Engine.Scripting.LuaClass]
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public bool vertical;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    [SerializeField] private float _value;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Reversed bounds work: from 10 to 0, a
        // value of 7.5 gives -2.5 / -10 = 0.25.
        get => minValue == maxValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are sorted first.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event but still redraws, since the bounds may have moved
        // and shifted its fraction.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        int axis = vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect is not null && fillRect)
        {
            var max = fillRect.AnchorMax;
            fillRect.AnchorMin = axis == 0 ? fillRect.AnchorMin with { X = 0 } : fillRect.AnchorMin with { Y = 0 };
            fillRect.AnchorMax = axis == 0 ? max with { X = n } : max with { Y = n };
        }
        if (handleRect is not null && handleRect)
        {
            handleRect.AnchorMin = axis == 0 ? handleRect.AnchorMin with { X = n } : handleRect.AnchorMin with { Y = n };
            handleRect.AnchorMax = axis == 0 ? handleRect.AnchorMax with { X = n } : handleRect.AnchorMax with { Y = n };
        }
    }

    private void FromPointer(PointerEventData e)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.position, e.pressEventCamera, out var local)) return;
        var r = rt.Rect;
        // With X running from -50 to 50, a pointer at 25 gives 75 / 100 = 0.75. Over bounds 0 to
        // 10 that is 7.5, which wholeNumbers rounds to 8, so the handle lands at 0.8. An empty
        // rectangle gives 0.
        float n = vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
        normalizedValue = Math.Clamp(n, 0, 1);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable() && eventData.button == 0) FromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) { if (IsActiveAndEnabled && IsInteractable() && eventData.button == 0) FromPointer(eventData); }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// A serialized _value has not passed through Set, so the anchors are brought in line with it
    /// here.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }
}
