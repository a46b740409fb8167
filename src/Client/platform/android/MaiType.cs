namespace Tavrin;

/// <summary>The kind of a pay request (not passed to the channel).</summary>
public enum MaiType
{
    Standard = 0,
    AppStore = 1,
}
