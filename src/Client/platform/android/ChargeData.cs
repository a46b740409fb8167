/*
 * Plain mutable record of string properties with no logic of its own. The text properties start as
 * empty strings, so a fresh record can be read without null checks.
 */
namespace Tavrin;

/// <summary>A charge record of the channel; kept for the host, nothing uses it.</summary>
public sealed class ChargeData
{
    public string SessionId { get; set; } = string.Empty;
    public string SessionType { get; set; } = string.Empty;
    public string OpenId { get; set; } = string.Empty;
    public string OpenKey { get; set; } = string.Empty;
    public string MaiToken { get; set; } = string.Empty;
    public string Pf { get; set; } = string.Empty;
    public string PfKey { get; set; } = string.Empty;
    public string Url { get; set; } = string.Empty;
    public string TimeStamp { get; set; } = string.Empty;
    public string Error { get; set; } = string.Empty;
    public string OrderId { get; set; } = string.Empty;
    public string ProductId { get; set; } = string.Empty;
    /// <summary>
    /// Unlike the text properties this starts as null, so a reader must check it before indexing or
    /// looping.
    /// </summary>
    public string[]? DynamicParams { get; set; }
}
