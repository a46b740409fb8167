using Engine.Animation;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Override-clip sampling and parameter tests, for scripts (methods of an animator).</summary>
[LuaClass("Game.AnimatorExtensions")]
public static class AnimatorExtensions
{
    /// <summary>
    /// Poses <paramref name="obj"/> as the override controller's clip for "d_" + the name has it at
    /// the time, without playing. Needs an override controller (logged otherwise).
    /// </summary>
    public static void SampleAnim(this Animator animator, GameObject obj, string animName, float time)
    {
        if (animator.RuntimeAnimatorController is not AnimatorOverrideController over)
        {
            Log.Error("SampleAnim: 动画控制器不是AnimatorOverrideController，无法采样动画");
            return;
        }
        var clip = over["d_" + animName];
        if (clip is not null)
            clip.SampleAnimation(obj, time);
    }

    /// <summary>Whether the animator has a parameter of exactly that name.</summary>
    public static bool HasParamter(this Animator animator, string name)
    {
        foreach (var parameter in animator.Parameters)
            if (string.Equals(parameter.Name, name, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Whether the animator has a parameter whose name hash is the id.</summary>
    public static bool HasParamter(this Animator animator, int id)
    {
        foreach (var parameter in animator.Parameters)
            if (parameter.NameHash == id)
                return true;
        return false;
    }
}
