using Engine.UI;

namespace Game;

/// <summary>Hands the start of a drag on its object to Lua.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventBeginDrag : LuaUIEvent, IBeginDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => performEvent();
}
