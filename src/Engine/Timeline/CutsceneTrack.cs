using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// A track of a cutscene: a kind (named by its type in the document), a name (its output's stream
/// name) and clips in order. <see cref="CreateTrackMixer"/> makes the behaviour that receives the
/// clips' playables as weighted inputs each frame; the base makes none (the clips then only get
/// their created hook).
/// </summary>
[Serializable]
public abstract class CutsceneTrack
{
    public string name = "";

    [NonSerialized] private List<CutsceneClip> _clips = new();

    /// <summary>The clips in the order the document lists them (the mixer's input order).</summary>
    public IReadOnlyList<CutsceneClip> Clips => _clips ??= new();

    /// <summary>Adds a clip playing <paramref name="asset"/> from <paramref name="start"/> for <paramref name="duration"/> seconds.</summary>
    public CutsceneClip AddClip(ClipAsset asset, double start, double duration, string displayName = "")
    {
        var clip = new CutsceneClip { asset = asset, start = start, duration = duration, displayName = displayName };
        (_clips ??= new()).Add(clip);
        return clip;
    }

    internal void Add(CutsceneClip clip) => (_clips ??= new()).Add(clip);

    /// <summary>The mixer for one graph, with <paramref name="inputCount"/> inputs (one per clip); null for none.</summary>
    public virtual PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => null;
}
