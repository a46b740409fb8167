namespace Engine.Core;

/// <summary>Yield to resume after the given scaled seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
