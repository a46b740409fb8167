using Engine.Animation;

namespace Tavrin;

/// <summary>Turns authored parameter names into their hashes once, dropping the names.</summary>
internal static class AnimatorHashes
{
    public static int[] Take(ref string[]? names)
    {
        var hashes = names is null ? [] : Array.ConvertAll(names, Animator.StringToHash);
        names = null;
        return hashes;
    }
}
