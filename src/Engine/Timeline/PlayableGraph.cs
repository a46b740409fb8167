using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// What a director builds to play its cutscene: per track a mixer playable with one input per
/// clip (each clip's playable made from its clip asset, with its created hook run). Each
/// evaluation sets the inputs' weights and local times from the director time and calls every
/// mixer's frame hook with the track's bound object. Clip times are taken when the graph is
/// built; a clip moved afterwards plays where it was until the graph is built again.
/// </summary>
public sealed class PlayableGraph
{
    private readonly List<TrackNode> _tracks = new();
    private double _lastTime = double.NaN;

    private sealed class TrackNode
    {
        public required CutsceneTrack Track;
        public required Playable Mixer;
        public required Playable[] Inputs;
        public required double[] Start;
        public required double[] Duration;
        public required double[] BlendIn;
        public required double[] BlendOut;
    }

    internal PlayableGraph(CutsceneDirector director, CutsceneAsset asset)
    {
        Director = director;
        Asset = asset;
        var owner = director.GameObject;
        foreach (var track in asset.Tracks)
        {
            var clips = track.Clips.ToArray();
            var mixer = new Playable(this, track.CreateTrackMixer(this, owner, clips.Length), asset.Duration, clips.Length);
            var inputs = new Playable[clips.Length];
            for (int i = 0; i < clips.Length; i++)
            {
                var behaviour = clips[i].asset?.CreatePlayable(this, owner);
                inputs[i] = new Playable(this, behaviour, clips[i].duration);
                mixer.AddInput(inputs[i]);
            }
            mixer.Behaviour?.OnPlayableCreate(mixer);
            foreach (var input in inputs) input.Behaviour?.OnPlayableCreate(input);
            var (blendIn, blendOut) = Blends(clips);
            _tracks.Add(new TrackNode
            {
                Track = track, Mixer = mixer, Inputs = inputs, BlendIn = blendIn, BlendOut = blendOut,
                Start = clips.Select(c => c.start).ToArray(), Duration = clips.Select(c => Math.Max(0, c.duration)).ToArray(),
            });
        }
    }

    /// <summary>The director that built the graph.</summary>
    public CutsceneDirector Director { get; }

    /// <summary>The table that resolves the assets' scene references: the director.</summary>
    public IReferenceTable Resolver => Director;

    public CutsceneAsset Asset { get; }

    public int TrackCount => _tracks.Count;

    /// <summary>The mixer playable of a track of the asset (null for a track the graph does not hold).</summary>
    public Playable? GetMixer(CutsceneTrack track)
    {
        foreach (var n in _tracks) if (ReferenceEquals(n.Track, track)) return n.Mixer;
        return null;
    }

    /// <summary>
    /// Blend lengths of each clip of a track: a blending clip's authored lengths, grown to cover
    /// its overlap with the clip before (blend-in) and the clip after it (blend-out), so
    /// overlapping clips cross-fade. Clips that cannot blend have none.
    /// </summary>
    private static (double[] In, double[] Out) Blends(CutsceneClip[] clips)
    {
        var blendIn = new double[clips.Length];
        var blendOut = new double[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            if ((c.ClipCaps & ClipCaps.Blending) == 0) continue;
            double inLen = Math.Max(0, c.blendInDuration), outLen = Math.Max(0, c.blendOutDuration);
            for (int j = 0; j < clips.Length; j++)
            {
                if (j == i) continue;
                var o = clips[j];
                // o starts before c and runs into it: c blends in over the overlap; o starting inside c and running past its end: c blends out.
                if (o.start < c.start && o.End > c.start && o.End < c.End) inLen = Math.Max(inLen, o.End - c.start);
                if (o.start > c.start && o.start < c.End && o.End > c.End) outLen = Math.Max(outLen, c.End - o.start);
            }
            double max = Math.Max(0, c.duration);
            blendIn[i] = Math.Min(inLen, max);
            blendOut[i] = Math.Min(outLen, max);
        }
        return (blendIn, blendOut);
    }

    /// <summary>The weight of a clip at a director time: 0 outside it, 1 inside, ramping over its blend lengths.</summary>
    internal static float Weight(double start, double duration, double blendIn, double blendOut, double time)
    {
        double end = start + duration;
        if (time < start || time > end) return 0f;
        double w = 1;
        double local = time - start, left = end - time;
        if (blendIn > 0 && local < blendIn) w = local / blendIn;
        if (blendOut > 0 && left < blendOut) w = Math.Min(w, left / blendOut);
        return (float)Math.Clamp(w, 0, 1);
    }

    /// <summary>Sets every input's weight and local time for the director time and runs the mixers' frame hooks.</summary>
    internal void Evaluate(double time)
    {
        double dt = double.IsNaN(_lastTime) ? 0 : time - _lastTime;
        _lastTime = time;
        var frame = new FrameData(time, dt);
        foreach (var n in _tracks)
        {
            n.Mixer.Time = time;
            var mixerNode = n.Mixer;
            var inputs = n.Inputs;
            var starts = n.Start;
            var durations = n.Duration;
            for (int i = 0; i < inputs.Length; i++)
            {
                double start = starts[i], duration = durations[i];
                inputs[i].Time = Math.Clamp(time - start, 0, duration);
                mixerNode.SetInputWeight(i, Weight(start, duration, n.BlendIn[i], n.BlendOut[i], time));
            }
            if (n.Mixer.Behaviour is not { } mixer) continue;
            var bound = Director.GetGenericBinding(n.Track);
            try { mixer.ProcessFrame(n.Mixer, frame, bound); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
