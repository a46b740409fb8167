/*
 * Names the framing choices a ModelCameraData record holds, where the defaults are Center,
 * DontChange, Always and DontFill; the explicit numbers fix each member's value whatever the
 * declaration order.
 */
using Engine.Scripting;

namespace Game;

[LuaClass]
public enum ModelCameraAnchor
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}

[LuaClass]
public enum ModelCameraInteractable
{
    DontChange = 0,
    ForceTrue = 1,
    ForceFalse = 2,
}

[LuaClass]
public enum ModelCameraAdaption
{
    Always = 0,
    Once = 1,
    Never = 2,
}

[LuaClass]
public enum ModelCameraFill
{
    DontFill = 0,
    BasedOnWidth = 1,
    BasedOnHeight = 2,
}
