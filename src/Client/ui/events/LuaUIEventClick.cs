using Engine.UI;

namespace Game;

/// <summary>Hands a pointer click on its object to Lua; <see cref="Trigger"/> simulates one.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventClick : LuaUIEvent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => performEvent();

    public override bool Trigger() => Simulate(ExecuteEvents.pointerClickHandler);
}
