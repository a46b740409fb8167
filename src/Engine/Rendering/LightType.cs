/*
 * Kinds of light, with Directional as the zero value.
 */
namespace Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
