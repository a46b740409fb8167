namespace Engine.Scripting;

/// <summary>A value from Lua could not be converted to what a bound member expects.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(int index, string expected, string got, string? function = null)
        : base(function == null
            ? $"bad argument #{index} ({expected} expected, got {got})"
            : $"bad argument #{index} to '{function}' ({expected} expected, got {got})")
    {
        Index = index;
        Expected = expected;
        Got = got;
    }

    public LuaArgumentException(string message) : base(message)
    {
        Expected = Got = "";
    }

    /// <summary>Stack index of the argument (1-based), or 0 when not tied to one.</summary>
    public int Index { get; }

    public string Expected { get; }

    public string Got { get; }
}
