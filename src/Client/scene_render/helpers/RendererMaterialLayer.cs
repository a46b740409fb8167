using Engine.Scripting;

namespace Game;

/// <summary>The material-stack layers the game uses; each holds ten positions (keys layer x 10 + 0..9).</summary>
[LuaClass]
public enum RendererMaterialLayer
{
    Base = 0,
    Statue = 1,
    SkillMat = 3,
    XRay = 10,
}
