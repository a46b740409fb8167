using Engine.Core;
using Engine.Timeline;

/// <summary>A cutscene track without a bound object whose clips send a text key to the cutscene's handle once each.</summary>
[Serializable]
public sealed class CustomEventControlTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new CustomEventControlMixerBehaviour();
}

/// <summary>A custom event clip (no blending); each graph gets a copy of its template.</summary>
[Serializable]
public sealed class CustomEventControlClip : ClipAsset
{
    public CustomEventControlBehaviour template = new();

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => CopyTemplate(template);
}

/// <summary>The key a custom event clip sends, and whether this graph's copy already sent it.</summary>
[Serializable]
public sealed class CustomEventControlBehaviour : PlayableBehaviour
{
    public string? eventKey;
    public bool infoSet;

    public override void OnPlayableCreate(Playable playable) => infoSet = false;
}

/// <summary>
/// Sends the key of each clip whose weight passes 0.5 to the custom callback of the nearest
/// handle on the director's object or its parents, once per graph (null keys never).
/// </summary>
[Serializable]
public sealed class CustomEventControlMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        for (int i = 0; i < playable.InputCount; i++)
        {
            if (!(playable.GetInputWeight(i) > 0.5f)) continue;
            if (playable.GetInputBehaviour<CustomEventControlBehaviour>(i) is not { infoSet: false, eventKey: { } key } b) continue;
            var handle = playable.Graph.Director.GetComponentInParent<Game.TimelineHandle>(includeInactive: true);
            if (handle is null || !handle) return;
            handle.SendCustom(key);
            b.infoSet = true;
        }
    }
}
