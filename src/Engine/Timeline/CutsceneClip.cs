namespace Engine.Timeline;

/// <summary>
/// A clip on a track: where it starts, how long it lasts, its display name, its blend-in and
/// blend-out lengths (used only by kinds that can blend) and the clip asset it plays.
/// </summary>
public sealed class CutsceneClip
{
    public double start;
    public double duration;
    public string displayName = "";
    public double blendInDuration;
    public double blendOutDuration;
    public ClipAsset? asset;

    public double End => start + duration;

    /// <summary>The kind's capabilities (none without an asset).</summary>
    public ClipCaps ClipCaps => asset?.ClipCaps ?? ClipCaps.None;
}
