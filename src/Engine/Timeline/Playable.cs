namespace Engine.Timeline;

/// <summary>
/// A node of a director's graph: a clip's playable (its behaviour, local time and duration) or a
/// track's mixer (its behaviour and one weighted input per clip, in the track's clip order).
/// </summary>
public sealed class Playable
{
    private readonly Playable[] _inputs;
    private readonly float[] _weights;
    private int _inputCount;

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, double duration, int inputCapacity = 0)
    {
        Graph = graph;
        Behaviour = behaviour;
        Duration = duration;
        _inputs = inputCapacity > 0 ? new Playable[inputCapacity] : [];
        _weights = inputCapacity > 0 ? new float[inputCapacity] : [];
    }

    public PlayableGraph Graph { get; }

    /// <summary>The behaviour made for this node (null when the clip kind makes none).</summary>
    public PlayableBehaviour? Behaviour { get; }

    /// <summary>Seconds since the clip's start (0 to its duration); a mixer's is the director time.</summary>
    public double Time { get; internal set; }

    /// <summary>The clip's length in seconds (a mixer's: the cutscene's).</summary>
    public double Duration { get; }

    public int InputCount => _inputCount;

    public Playable GetInput(int index) => (uint)index < (uint)_inputCount ? _inputs[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public float GetInputWeight(int index) => (uint)index < (uint)_inputCount ? _weights[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The behaviour of input <paramref name="index"/> as <typeparamref name="T"/>, or null.</summary>
    public T? GetInputBehaviour<T>(int index) where T : PlayableBehaviour => GetInput(index).Behaviour as T;

    internal void AddInput(Playable input) => _inputs[_inputCount++] = input;

    internal void SetInputWeight(int index, float weight) => _weights[index] = weight;
}
