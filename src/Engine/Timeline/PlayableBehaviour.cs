namespace Engine.Timeline;

/// <summary>
/// The run-time part of a clip (made from the clip's template each time a director builds its
/// graph) or of a track (its mixer). Subclasses are [Serializable] records so a clip's template
/// can be authored in the cutscene document.
/// </summary>
[Serializable]
public abstract class PlayableBehaviour
{
    /// <summary>Called once when the playable is made, that is each time the director builds its graph.</summary>
    public virtual void OnPlayableCreate(Playable playable) { }

    /// <summary>
    /// A mixer's frame hook: called once per evaluated frame with the track's playable (its inputs
    /// are the clips, with their weights and local times) and the track's bound object.
    /// </summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}
