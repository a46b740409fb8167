using Engine.Scripting;

namespace Engine.Animation;

/// <summary>
/// A copy of a layer's current state: its hashes, normalized time (the integer part counts the
/// completed cycles; it keeps growing past 1 on a state that does not loop), clip length in
/// seconds, speed and loop flag.
/// </summary>
[LuaClass]
public readonly record struct AnimatorStateInfo(
    int FullPathHash,
    int ShortNameHash,
    int TagHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    bool Loop)
{
    /// <summary>The state's full path ("Layer.State") or short name hashes to one of this state's hashes.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
