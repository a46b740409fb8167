using Engine.Scripting;

namespace Tavrin;

/// <summary>Which launcher or portal started the PC game; the scripts see None to Thunder.</summary>
[LuaClass]
public enum GameAgentPlatType
{
    None = 0,
    _360PC = 1,
    QQ = 2,
    Flash2144 = 3,
    _4399 = 4,
    ShunWang = 5,
    Thunder = 6,
    [LuaHide] _8090 = 7,
    [LuaHide] baidu = 8,
    [LuaHide] feihuo = 9,
}
