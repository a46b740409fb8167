/*
 * Shadow choices for a light; Light.Shadows starts at None.
 */
namespace Engine.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
