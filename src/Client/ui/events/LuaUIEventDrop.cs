using Engine.UI;

namespace Game;

/// <summary>Hands a drop on its object to Lua.</summary>
[Engine.Scripting.LuaClass]
public class LuaUIEventDrop : LuaUIEvent, IDropHandler
{
    public void OnDrop(PointerEventData eventData) => performEvent();
}
