namespace Engine.Core;

/// <summary>The arguments the player left for the game, as scripts read them.</summary>
[Engine.Scripting.LuaClass]
public static class CommandLine
{
    public static string[] Arguments => Application.CommandLineArgs.ToArray();

    /// <summary>True when one argument is exactly <paramref name="argument"/>.</summary>
    public static bool Has(string argument) => Application.CommandLineArgs.Contains(argument, StringComparer.Ordinal);
}
