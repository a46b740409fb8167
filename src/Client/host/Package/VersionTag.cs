using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>The capability tags of this client build, which the scripts test before using a feature.</summary>
[LuaClass]
public sealed class VersionTag : Behaviour
{
    public static List<string> vesionTag = new()
    {
        "Test", "ShadowSize", "NotAndroidXJar", "ClipSpriteMesh", "SkillPlayerStop", "ShowCGSupport",
        "LuaPegLib", "LineRenderer", "TextExtend", "AssmgrCleanWithoutFI", "PlatformNative", "FileInfoJson",
        "RemoveGCloud", "WebGLRTDFlags", "ManifestFileBundleInfoHash", "GameAgentPC", "HMACSHA1",
        "AssetCachePath", "GameQuitDelg", "PCUserAuthentic", "AxisState", "TavrinNativeCapability",
    };

    /// <summary>Whether the list holds the tag (exact, case-sensitive).</summary>
    public static bool HasTag(string tag) => vesionTag != null && vesionTag.Contains(tag, StringComparer.Ordinal);
}
