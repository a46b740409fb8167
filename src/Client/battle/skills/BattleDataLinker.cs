using Engine.Scripting;

namespace Game;

/// <summary>A text the battle scripts hand around.</summary>
[LuaClass]
public sealed class BattleDataLinker
{
    public string data = "";
}
