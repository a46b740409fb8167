/*
 * Saves an override controller as its base controller plus pairs of original clip name and
 * replacement clip, and rebuilds it from them.
 */
namespace Engine.Animation;

/// <summary>The document form of an <see cref="AnimatorOverrideController"/> (bundle kind "AnimatorOverrideController", ".overrideController").</summary>
[Serializable]
public sealed class AnimatorOverrideControllerData
{
    public RuntimeAnimatorController? controller;
    public ClipOverrideData[] overrides = [];

    /// <summary>
    /// GetOverrides lists only the base controller's clips, so with no base the array is empty.
    /// </summary>
    public static AnimatorOverrideControllerData From(AnimatorOverrideController o) => new()
    {
        controller = o.RuntimeAnimatorController,
        overrides = o.GetOverrides().Where(p => p.Value is not null)
            .Select(p => new ClipOverrideData { original = p.Key.Name, clip = p.Value }).ToArray(),
    };

    public AnimatorOverrideController ToController(string name, List<string> problems)
    {
        // Reported, yet the controller is still built, with its overrides but no base.
        if (controller is null) problems.Add("no base controller");
        var result = new AnimatorOverrideController(controller) { Name = name };
        foreach (var o in overrides ?? [])
        {
            if (o is null || string.IsNullOrEmpty(o.original)) continue;
            // Entries apply in order: a later one for the same name replaces the earlier, and a
            // null clip removes it.
            result[o.original] = o.clip;
        }
        return result;
    }
}
