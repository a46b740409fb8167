namespace Engine.Scripting;

/// <summary>Where the scripting room writes its log lines.</summary>
internal static class ScriptLog
{
    /// <summary>Receives every error line; tests can listen.</summary>
    public static event Action<string>? Written;

    public static void Error(string message)
    {
        Console.Error.WriteLine(message);
        Written?.Invoke(message);
    }
}
