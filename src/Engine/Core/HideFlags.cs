namespace Engine.Core;

/// <summary>How an object is kept out of view and out of saved documents; clones keep their source's flags.</summary>
[Flags]
[Engine.Scripting.LuaClass]
public enum HideFlags
{
    None = 0,

    /// <summary>Left out of hierarchy listings.</summary>
    HideInHierarchy = 1,

    /// <summary>Never written into a saved document.</summary>
    DontSave = 2,

    /// <summary>Hidden from the hierarchy and not saved.</summary>
    HideAndDontSave = HideInHierarchy | DontSave,
}
