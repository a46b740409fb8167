namespace Engine.Maths;

/// <summary>What a curve or clip does with times outside its keys.</summary>
[Engine.Scripting.LuaClass]
public enum WrapMode
{
    /// <summary>The owner's own choice (a clip state: its clip's mode; a curve: clamp).</summary>
    Default = 0,
    /// <summary>Plays once; a legacy animation state stops at its end.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last value and keeps playing.</summary>
    ClampForever = 8,
}
