using Engine.Content;
using Engine.Core;

namespace Player;

/// <summary>
/// Start from packed content: when the packed-files folder holds a built pack, its bundles are
/// opened and the first scene they hold (in manifest order) is the one the player loads first.
/// Without a pack the build list's scene 0 is loaded.
/// </summary>
internal static class PackedSceneStart
{
    /// <summary>Opens the pack's bundles and returns its first scene's name, or null when there is no pack or no scene.</summary>
    public static string? OpenFirstScene(string packedFolder)
    {
        if (!File.Exists(Path.Combine(packedFolder, PackedFileManifest.FileName))) return null;
        var content = PackedContent.Open(packedFolder, out var error);
        if (content == null)
        {
            Log.Error("player: " + error);
            return null;
        }
        var bundles = content.OpenAllBundles(out _);
        var first = bundles.SelectMany(b => b.SceneNames).FirstOrDefault();
        Log.Info($"player: opened {bundles.Count} packed bundles{(first != null ? $", first scene '{first}'" : "")}");
        return first;
    }
}
