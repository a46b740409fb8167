namespace Engine.Rendering;

/// <summary>The process-wide shader values and keywords every draw falls back to.</summary>
internal static class ShaderGlobals
{
    public static readonly PropertySheet Values = new();
    public static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
}
