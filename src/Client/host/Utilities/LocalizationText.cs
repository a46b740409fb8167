using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Sets the UI text on its object to the localised string of its key when it wakes; it does not update later.</summary>
[Engine.Scripting.LuaClass]
public sealed class LocalizationText : Behaviour
{
    public string key = "";

    protected override void Awake()
    {
        if (GameObject.GetComponent<Text>() is { } text) text.text = Localization.Get(key);
    }
}
