/*
 * Tracks its enabled toggles, which register and unregister themselves, and switches off the rest
 * when one reports that it went on. Toggle.Set consults allowSwitchOff and AnyOtherToggleOn before
 * it lets a toggle go off.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/> the one on cannot be turned off by itself.</summary>
[Engine.Scripting.LuaClass]
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Works on a copy, because a listener may enable or disable toggles and so change _toggles
        // during the loop.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) ForceOff(t, true); else ForceOff(t, false);
        }
    }

    private void ForceOff(Toggle t, bool notify)
    {
        bool saved = allowSwitchOff;
        // Lifted for the call because Toggle.Set could refuse the change; finally restores it even
        // if a listener throws.
        allowSwitchOff = true;
        try { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        finally { allowSwitchOff = saved; }
    }

    internal bool AnyOtherToggleOn(Toggle t) => _toggles.Any(x => x != t && x.isOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool saved = allowSwitchOff;
        // Without this the last toggle still on would refuse to go off.
        allowSwitchOff = true;
        try { foreach (var t in _toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); } }
        finally { allowSwitchOff = saved; }
    }
}
