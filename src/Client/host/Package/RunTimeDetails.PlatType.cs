/*
 * Gives names to the integers that SelectPlatform casts into Platform, so renumbering changes what
 * its readers see.
 */
namespace Game;

public static partial class RunTimeDetails
{
    /// <summary>Platform codes.</summary>
    public enum PlatType
    {
        Unknow = 0,
        Android = 1,
        IOS = 2,
        WebGL = 3,
        WeChatMini = 4,
        Standalone = 5,
    }
}
