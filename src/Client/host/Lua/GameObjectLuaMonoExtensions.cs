using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Lua-driven components reached from a scene object.</summary>
[LuaClass]
public static class GameObjectLuaMonoExtensions
{
    /// <summary>The table of the first Lua-driven component on the object itself (enabled or not) with that table name.</summary>
    public static LuaTable? GetLuaComponent(this GameObject obj, string luaMonoName)
    {
        foreach (var mono in obj.GetComponents<LuaMonoBehaviour>())
            if (string.Equals(mono.TableName, luaMonoName, StringComparison.Ordinal))
                return mono.Table;
        return null;
    }
}
