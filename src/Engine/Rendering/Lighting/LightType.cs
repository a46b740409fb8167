/*
 * Kinds of light; Light.Main's brightest-light search considers only Directional ones.
 */
namespace Engine.Rendering;

[Engine.Scripting.LuaClass]
public enum LightType
{
    Directional,
    Point,
    Spot,
}
