using Engine.UI;

namespace Game;

/// <summary>Hands a pointer down on its object to Lua; <see cref="Trigger"/> simulates one.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventPressDown : LuaUIEvent, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => performEvent();

    public override bool Trigger() => Simulate(ExecuteEvents.pointerDownHandler);
}
