using Engine.Animation;

namespace Tavrin;

/// <summary>
/// Resets listed triggers when its state is entered and when it is left. The names are hashed on
/// first use and then only the hashes are kept.
/// </summary>
[Serializable]
public sealed class AnimatorResetBehaviour : StateMachineBehaviour
{
    public string[]? enterResets;
    public string[]? exitResets;
    [NonSerialized] private int[]? enterResetHashes;
    [NonSerialized] private int[]? exitResetHashes;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Reset(animator, enterResetHashes ??= AnimatorHashes.Take(ref enterResets));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Reset(animator, exitResetHashes ??= AnimatorHashes.Take(ref exitResets));

    private static void Reset(Animator animator, int[] hashes)
    {
        foreach (int hash in hashes) animator.ResetTrigger(hash);
    }
}
