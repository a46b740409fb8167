using Engine.UI;

namespace Game;

/// <summary>Hands the end of a drag on its object to Lua.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventEndDrag : LuaUIEvent, IEndDragHandler
{
    public void OnEndDrag(PointerEventData eventData) => performEvent();
}
