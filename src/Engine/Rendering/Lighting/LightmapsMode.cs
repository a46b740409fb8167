/*
 * Lightmap modes; LightmapSettings starts with NonDirectional, the zero value.
 */
namespace Engine.Rendering;

public enum LightmapsMode
{
    NonDirectional,
    CombinedDirectional,
}
