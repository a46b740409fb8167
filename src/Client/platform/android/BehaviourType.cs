using Engine.Scripting;

namespace Tavrin;

/// <summary>Game events reported to the channel by name.</summary>
[LuaClass]
public enum BehaviourType
{
    SelectServer = 0,
    CreateRole = 1,
    RoleLogin = 2,
    LevelUp = 3,
    RoleLogout = 4,
    ResetRoleName = 5,
    VipLevelUp = 6,
    GiftCodeUse = 7,
    Count = 8,
}
