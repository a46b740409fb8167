using Engine.UI;

namespace Game;

/// <summary>Hands a pointer up on its object to Lua; <see cref="Trigger"/> simulates one.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventPressUp : LuaUIEvent, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => performEvent();

    public override bool Trigger() => Simulate(ExecuteEvents.pointerUpHandler);
}
