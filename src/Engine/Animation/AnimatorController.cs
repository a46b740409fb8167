/*
 * Holds the editable definition of a state machine, which runtime controllers reach through
 * Definition. Layers and parameters are added through the methods here and exposed as read-only
 * lists. It also ends the chain of override controllers: an override forwards Definition and
 * Resolve to its base until a controller of this type answers with itself and the unchanged clip.
 */
namespace Engine.Animation;

/// <summary>A state machine asset: parameters and layers of states with transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController() : this("New Animator Controller") { }

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(name);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (_parameters.Any(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        _parameters.Add(p);
        return p;
    }

    /// <summary>
    /// Rebuilt on each read; states without a clip are dropped, and a clip shared by two states is
    /// listed once.
    /// </summary>
    public override AnimationClip[] AnimationClips =>
        _layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct().ToArray();

    internal override AnimatorController Definition => this;

    internal override AnimationClip? Resolve(AnimationClip? original) => original;
}
