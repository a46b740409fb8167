namespace Engine.Core;

/// <summary>Version information of the engine layer.</summary>
public static class EngineInfo
{
    public const string Version = "0.1";
}
