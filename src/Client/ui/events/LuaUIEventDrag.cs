using Engine.UI;

namespace Game;

/// <summary>Hands every drag step on its object to Lua.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventDrag : LuaUIEvent, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => performEvent();
}
