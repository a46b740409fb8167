using Engine.UI;

namespace Game;

/// <summary>Hands the pointer entering on its object to Lua.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventPointerEnter : LuaUIEvent, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => performEvent();
}
