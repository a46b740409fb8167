namespace Game;

/// <summary>Marks the game's own assembly; the player scans it for start-up hooks.</summary>
public static class ClientAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(ClientAssembly).Assembly;
}
