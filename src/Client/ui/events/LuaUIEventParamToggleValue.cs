using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>The on/off state of the toggle on the object, at each event.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Toggle))]
public sealed class LuaUIEventParamToggleValue : ILuaUIEventParam
{
    [System.NonSerialized] public Toggle? toggle;

    protected override void Awake() => toggle = GameObject.GetComponent<Toggle>();

    public override object? GetValue() => (toggle ??= GameObject.GetComponent<Toggle>())?.isOn ?? false;
}
