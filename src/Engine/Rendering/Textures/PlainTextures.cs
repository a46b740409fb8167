/*
 * Makes 1x1 textures on demand and shares one per name, with the lock covering both lookup and
 * creation.
 */
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>The 1x1 textures a shader's texture default names.</summary>
internal static class PlainTextures
{
    private static readonly Dictionary<string, Texture2D> Made = new(StringComparer.Ordinal);

    public static Texture2D Get(string name)
    {
        lock (Made)
        {
            // The second test rejects a cached texture that has been destroyed, so a new one
            // replaces it below.
            if (Made.TryGetValue(name, out var t) && t) return t;
            var c = name switch
            {
                "black" => new Color32(0, 0, 0, 255),
                "grey" or "gray" => new Color32(128, 128, 128, 255),
                "bump" => new Color32(128, 128, 255, 255),
                "clear" => new Color32(0, 0, 0, 0),
                _ => new Color32(255, 255, 255, 255),
            };
            t = new Texture2D(1, 1) { Name = name };
            t.SetPixels32([c]);
            t.Apply();
            // Unknown names are cached too, each with its own white texture.
            Made[name] = t;
            return t;
        }
    }
}
