namespace Engine.Animation;

/// <summary>A layer of a controller: its states (the first added is the default unless set) and its default weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name) { Clip = clip };
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>The state whose short-name or full-path hash is given, or null.</summary>
    public AnimatorState? FindState(int hash) => _states.FirstOrDefault(s => s.NameHash == hash || s.FullPathHash == hash);
}
