using Engine.Core;

namespace Engine.Animation;

/// <summary>What an animator runs: a controller, or an override controller over one.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller's states play (after overrides), each once.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The state machine underneath (an override controller's base), or null.</summary>
    internal abstract AnimatorController? Definition { get; }

    /// <summary>The clip to play for a state's own clip.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? original);
}
