namespace Tavrin;

/// <summary>The read-out colour texts (RGBA hexadecimal) for good, warning and critical values.</summary>
internal static class DiagnosticsColors
{
    public const string Good = "47FF6EFF";
    public const string Warning = "FFAD1CFF";
    public const string Critical = "FF4747FF";
}
