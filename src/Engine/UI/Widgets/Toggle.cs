/*
 * Holds an on/off flag that clicks, isOn and SetIsOnWithoutNotify change through Set. Set asks the
 * group whether switching off is allowed, and tells it when this toggle goes on so that it can
 * switch off the others. The toggle is registered with its group only while enabled.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An on/off selectable: a click flips it; its check graphic shows while it is on; in a group,
/// turning one on turns the others off. <see cref="onValueChanged"/> hears every change.
/// </summary>
[Engine.Scripting.LuaClass]
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.RegisterToggle(this);
            // Joining a group while on switches its other toggles off with their events; OnEnable
            // does the same silently.
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Clicking the only toggle that is on changes nothing and raises no event unless the group
        // has allowSwitchOff.
        if (!value && _group is not null && IsActiveAndEnabled && !_group.allowSwitchOff && !_group.AnyOtherToggleOn(this)) return;
        _isOn = value;
        // The others go off here, so their off events come before this toggle's on event, with
        // _isOn already true.
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic() { if (graphic is not null && graphic) graphic.canvasRenderer.SetAlpha(_isOn ? 1 : 0); }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null) { _group.RegisterToggle(this); if (_isOn) _group.NotifyToggleOn(this, false); }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
