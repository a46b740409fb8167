namespace Engine.Content;

/// <summary>Where the content room writes its errors and warnings.</summary>
internal static class ContentLog
{
    public static void Error(string message) => Console.Error.WriteLine(message);

    public static void Warning(string message) => Console.Error.WriteLine(message);
}
