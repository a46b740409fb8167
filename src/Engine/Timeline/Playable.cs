namespace Engine.Timeline;

/// <summary>
/// A node of a director's graph: a clip's playable (its behaviour, local time and duration) or a
/// track's mixer (its behaviour and one weighted input per clip, in the track's clip order).
/// </summary>
public sealed class Playable
{
    private readonly List<Playable> _inputs = new();
    private readonly List<float> _weights = new();

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, double duration)
    {
        Graph = graph;
        Behaviour = behaviour;
        Duration = duration;
    }

    public PlayableGraph Graph { get; }

    /// <summary>The behaviour made for this node (null when the clip kind makes none).</summary>
    public PlayableBehaviour? Behaviour { get; }

    /// <summary>Seconds since the clip's start (0 to its duration); a mixer's is the director time.</summary>
    public double Time { get; internal set; }

    /// <summary>The clip's length in seconds (a mixer's: the cutscene's).</summary>
    public double Duration { get; }

    public int InputCount => _inputs.Count;

    public Playable GetInput(int index) => _inputs[index];

    public float GetInputWeight(int index) => _weights[index];

    /// <summary>The behaviour of input <paramref name="index"/> as <typeparamref name="T"/>, or null.</summary>
    public T? GetInputBehaviour<T>(int index) where T : PlayableBehaviour => _inputs[index].Behaviour as T;

    internal void AddInput(Playable input)
    {
        _inputs.Add(input);
        _weights.Add(0f);
    }

    internal void SetInputWeight(int index, float weight) => _weights[index] = weight;
}
