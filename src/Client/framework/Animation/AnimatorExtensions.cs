using Engine.Animation;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Animator event listening and clip lookup, as methods of an animator for code and scripts
/// (bound under the namespaced name, beside the game's own animator extensions).
/// </summary>
[LuaClass("Tavrin.AnimatorExtensions")]
public static class AnimatorExtensions
{
    public static void WaitEvent(this Animator animator, string eventName, AnimatorEventHandler complete) =>
        animator.GetOrAddComponent<AnimatorEventDispatcher>().WaitEvent(eventName, complete);

    public static AnimatorEventHandler ListenEvent(this Animator animator, string eventName, AnimatorEventHandler handler) =>
        animator.GetOrAddComponent<AnimatorEventDispatcher>().ListenEvent(eventName, handler);

    public static void UnlistenEvent(this Animator animator, string eventName, AnimatorEventHandler handler) =>
        animator.GetOrAddComponent<AnimatorEventDispatcher>().UnlistenEvent(eventName, handler);

    /// <summary>
    /// The clip of that name: an override controller's clip for the overridden clip's name, else
    /// the first of the controller's clips with exactly that name; null without a controller.
    /// </summary>
    public static AnimationClip? GetAnimationClip(this Animator animator, string name)
    {
        var controller = animator.RuntimeAnimatorController;
        if (controller == null) return null;
        if (controller is AnimatorOverrideController over) return over[name];
        return Array.Find(controller.AnimationClips, c => c.Name == name);
    }
}
