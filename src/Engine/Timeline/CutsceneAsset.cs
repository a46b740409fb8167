using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// An authored cutscene: tracks of clips and one output per track (stream name = the track's
/// name). Its duration is the latest clip end unless a fixed duration is set. Loaded from
/// ".playable" documents (<see cref="CutsceneAssetReader"/>).
/// </summary>
public sealed class CutsceneAsset : EngineObject
{
    private readonly List<CutsceneTrack> _tracks = new();

    public CutsceneAsset() => Name = "New Cutscene";

    /// <summary>Seconds; 0 or less: the latest clip end.</summary>
    public double FixedDuration { get; set; }

    public IReadOnlyList<CutsceneTrack> Tracks => _tracks;

    public double Duration
    {
        get
        {
            if (FixedDuration > 0) return FixedDuration;
            double end = 0;
            foreach (var t in _tracks)
                foreach (var c in t.Clips) end = Math.Max(end, c.End);
            return end;
        }
    }

    /// <summary>The outputs in track order.</summary>
    public IEnumerable<CutsceneOutput> Outputs
    {
        get
        {
            foreach (var t in _tracks) yield return new CutsceneOutput(t.name, t);
        }
    }

    public T AddTrack<T>(string name) where T : CutsceneTrack, new()
    {
        var track = new T { name = name };
        _tracks.Add(track);
        return track;
    }

    internal void Add(CutsceneTrack track) => _tracks.Add(track);
}
