namespace Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
[Engine.Scripting.LuaClass]
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor,
    /// <summary>Depth only.</summary>
    Depth,
    /// <summary>Nothing.</summary>
    Nothing,
}
