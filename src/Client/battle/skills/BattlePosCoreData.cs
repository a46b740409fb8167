using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Authored battle spacing: front to centre, back to front and side distances.</summary>
[LuaClass]
public sealed class BattlePosCoreData : EngineObject
{
    [LuaHide] public float f2CDis;
    [LuaHide] public float b2FDis;
    [LuaHide] public float sideDis;

    public float F2CDis => f2CDis;

    public float B2FDis => b2FDis;

    public float SideDis => sideDis;
}
