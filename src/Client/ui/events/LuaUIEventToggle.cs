using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Hands the changes of the toggle on its object to Lua, for the directions whose flag is set:
/// a change is read from the toggle (not the event argument) and compared with the last state seen.
/// <see cref="Trigger"/> simulates a click, which flips the toggle.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Toggle))]
public class LuaUIEventToggle : LuaUIEvent
{
    public bool onEve;
    public bool offEve;
    [System.NonSerialized] public Toggle? toggle;
    [System.NonSerialized] public bool isOnCached;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        isOnCached = toggle.isOn;
        toggle.onValueChanged.AddListener(OnChanged);
    }

    private void OnChanged(bool _)
    {
        bool now = toggle!.isOn;
        if (now == isOnCached) return;
        isOnCached = now;
        if ((now && onEve) || (!now && offEve)) performEvent();
    }

    public override bool Trigger() => Simulate(ExecuteEvents.pointerClickHandler);
}
