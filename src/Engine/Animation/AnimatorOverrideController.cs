namespace Engine.Animation;

/// <summary>
/// A controller that runs another controller's state machine with some of its clips replaced,
/// keyed by the original clip's name.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _overrides = new();

    public AnimatorOverrideController() : this(null) { }

    public AnimatorOverrideController(RuntimeAnimatorController? controller)
    {
        Name = "New Override Controller";
        RuntimeAnimatorController = controller;
    }

    /// <summary>The controller whose state machine runs.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController { get; set; }

    /// <summary>
    /// The clip played in place of the base controller's clip of that name: the override when one
    /// is set, else the original; null when the base has no clip of that name. Setting null removes the override.
    /// </summary>
    public AnimationClip? this[string originalClipName]
    {
        get
        {
            if (_overrides.TryGetValue(originalClipName, out var clip) && clip is not null) return clip;
            return BaseClips.FirstOrDefault(c => c.Name == originalClipName);
        }
        set
        {
            if (value is null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    /// <summary>Pairs of (original clip, override or null) for every clip of the base controller.</summary>
    public IReadOnlyList<KeyValuePair<AnimationClip, AnimationClip?>> GetOverrides() =>
        BaseClips.Select(c => new KeyValuePair<AnimationClip, AnimationClip?>(c, _overrides.GetValueOrDefault(c.Name))).ToList();

    /// <summary>Sets (or, for a null override, removes) the override of each pair's original clip, in order.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        foreach (var (original, clip) in overrides)
            if (original is not null) this[original.Name] = clip;
    }

    private AnimationClip[] BaseClips => RuntimeAnimatorController?.AnimationClips ?? [];

    public override AnimationClip[] AnimationClips => BaseClips.Select(c => Resolve(c)!).Distinct().ToArray();

    internal override AnimatorController? Definition => RuntimeAnimatorController?.Definition;

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        if (original is null) return null;
        var inner = RuntimeAnimatorController?.Resolve(original) ?? original;
        return _overrides.TryGetValue(original.Name, out var o) && o is not null ? o : inner;
    }
}
