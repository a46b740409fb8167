using Engine.Core;

namespace Engine.Content;

/// <summary>Where the content room writes its errors and warnings: the engine console.</summary>
internal static class ContentLog
{
    public static void Error(string message) => Log.Error(message);

    public static void Warning(string message) => Log.Warning(message);
}
