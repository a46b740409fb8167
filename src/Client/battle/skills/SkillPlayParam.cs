using Engine.Animation;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The parameters of one play, made by the battle scripts: the acting actor, the actor credited as
/// hitter (the actor itself when given -1), the targets and the targets actually hit, by battle
/// index. The player fills in the animator, its speed and itself when the play starts.
/// </summary>
[LuaClass]
public sealed class SkillPlayParam
{
    [LuaHide] public int playerIdx;
    [LuaHide] public int originIdx;
    [LuaHide] public int[] targetIdxs;
    [LuaHide] public int[] behiterIdx;
    public Animator? anim;
    public float defaultAnimSpeed = 1f;

    public SkillPlayParam(int playerIdx, int[]? targetIdxs, int[]? behiterIdx, int originIdx)
    {
        this.playerIdx = playerIdx;
        this.originIdx = originIdx == -1 ? playerIdx : originIdx;
        this.targetIdxs = targetIdxs ?? [];
        this.behiterIdx = behiterIdx ?? [];
    }

    public SkillAssetPlayer? Player { get; set; }

    public int SkillId { get; set; }

    /// <summary>The play ignores a forced completion.</summary>
    public bool IsIgnoreForceComplete { get; set; }

    public int PlayerIdx => playerIdx;

    public int OriginIdx => originIdx;

    public int[] TargetIdxs => targetIdxs;

    public int[] BehiterIdx => behiterIdx;
}
