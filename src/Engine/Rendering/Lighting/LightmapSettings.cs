namespace Engine.Rendering;

/// <summary>The scene-wide lightmap list renderers index with <see cref="Renderer.LightmapIndex"/>.</summary>
public static class LightmapSettings
{
    private static LightmapData[] _lightmaps = [];

    /// <summary>A copy of the list; assign a whole array to change it.</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])_lightmaps.Clone();
        set => _lightmaps = value is null ? [] : (LightmapData[])value.Clone();
    }

    public static LightmapsMode LightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    internal static LightmapData? At(int index) => (uint)index < (uint)_lightmaps.Length ? _lightmaps[index] : null;
}
