using Engine.Animation;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Makes the animator of its object follow another: every frame the listed bool, then integer,
/// then float parameters are copied by hash from <see cref="source"/>, while both animators exist.
/// The names are hashed when the component wakes and then dropped. Disabling it only stops the
/// copying. The battle code's synchronizer is this one with a setter for scripts.
/// </summary>
public class AnimatorSynchronizer : Behaviour
{
    /// <summary>The animator to copy from.</summary>
    public Animator? source;
    public string[]? booleanParams;
    public string[]? integerParams;
    public string[]? floatParams;

    [NonSerialized] private Animator? targetAnimator;
    [NonSerialized] private int[] booleanHashes = [];
    [NonSerialized] private int[] integerHashes = [];
    [NonSerialized] private int[] floatHashes = [];

    protected override void Awake()
    {
        targetAnimator = GetComponent<Animator>();
        booleanHashes = AnimatorHashes.Take(ref booleanParams);
        integerHashes = AnimatorHashes.Take(ref integerParams);
        floatHashes = AnimatorHashes.Take(ref floatParams);
    }

    protected override void Update()
    {
        if (source == null || targetAnimator == null) return;
        foreach (int h in booleanHashes) targetAnimator.SetBool(h, source.GetBool(h));
        foreach (int h in integerHashes) targetAnimator.SetInteger(h, source.GetInteger(h));
        foreach (int h in floatHashes) targetAnimator.SetFloat(h, source.GetFloat(h));
    }
}
