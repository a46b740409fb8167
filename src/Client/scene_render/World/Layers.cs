/*
 * Keeps the layer numbers as constants and registers the game's names for them in the engine's
 * table. EnsureNames runs after the first scene load and again before each lookup that involves a
 * name, so those lookups don't depend on start-up order.
 */
using Engine.Core;

namespace Game;

/// <summary>The layer numbers of the game's scenes; the scenes' layer table carries the same words as names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TramsparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int QualityScene = 8;
    public const int QualityRole = 9;
    public const int ColliderScene = 10;
    public const int ColliderRole = 11;
    public const int ShadowScene = 12;
    public const int BakeShadowOffScene = 13;
    public const int ShadowOnlyScene = 14;
    public const int QualityRoleNoShadow = 15;

    /// <summary>
    /// Holds only layers 8 to 15; the lower constants are left to the engine's built-in names.
    /// </summary>
    private static readonly (int Layer, string Name)[] GameNames =
    [
        (QualityScene, "QualityScene"), (QualityRole, "QualityRole"), (ColliderScene, "ColliderScene"),
        (ColliderRole, "ColliderRole"), (ShadowScene, "ShadowScene"), (BakeShadowOffScene, "BakeShadowOffScene"),
        (ShadowOnlyScene, "ShadowOnlyScene"), (QualityRoleNoShadow, "QualityRoleNoShadow"),
    ];

    /// <summary>Puts the game's layer names into the engine's layer table (the built-in ones stay).</summary>
    [RunAfterFirstSceneLoad]
    public static void EnsureNames()
    {
        // Comparing first makes repeated calls cheap: only a missing or different name is written.
        foreach (var (layer, name) in GameNames)
            if (LayerMask.LayerToName(layer) != name)
                LayerMask.SetLayerName(layer, name);
    }

    /// <summary>
    /// Works from numbers alone, so no names need registering first.
    /// </summary>
    public static int GetMask(int[] layers) => Vitrel.LayerMaskExtension.GetMask(layers);

    public static int GetMask(string[] layerNames)
    {
        // The name must be in the table before it is resolved: "ColliderScene" is layer 10, giving
        // bit 10, or 1024.
        EnsureNames();
        return LayerMask.GetMask(layerNames);
    }

    public static string LayerToName(int layer)
    {
        EnsureNames();
        return LayerMask.LayerToName(layer);
    }

    public static int NameToLayer(string layerName)
    {
        EnsureNames();
        return LayerMask.NameToLayer(layerName);
    }
}
