using Engine.UI;

namespace Game;

/// <summary>Hands the pointer leaving on its object to Lua; <see cref="Trigger"/> simulates one.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventPointerExit : LuaUIEvent, IPointerExitHandler
{
    public void OnPointerExit(PointerEventData eventData) => performEvent();

    public override bool Trigger() => Simulate(ExecuteEvents.pointerExitHandler);
}
