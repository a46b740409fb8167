using Engine.Scripting;

namespace Tavrin;

/// <summary>The kind of a pay request (not passed to the channel).</summary>
[LuaClass]
public enum MaiType
{
    Standard = 0,
    AppStore = 1,
}
