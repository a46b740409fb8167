using Engine.Scripting;

namespace Game;

/// <summary>Placements the battle scripts turn into transforms; only <see cref="ZeroPoint"/> means something to the host (no anchor).</summary>
[LuaClass]
public enum SkillPosAnchor
{
    EachRoot = 0,
    EachCenter = 1,
    ImpactRegion = 2,
    CampRegion = 3,
    WholeRegion = 4,
    EachRootS = 5,
    EachCenterS = 6,
    CampRegionS = 7,
    BehiterEachRoot = 8,
    BehiterEachCenter = 9,
    RowRegion = 10,
    AttakerHand = 11,
    RowRegionS = 12,
    ZeroPoint = 13,
    AtkerHandR = 14,
}
