namespace Engine.Animation;

/// <summary>
/// A state of a layer: the clip it plays, its speed and whether it loops, its transitions and its
/// state behaviours. Its short-name hash is the hash of its name; its full-path hash the hash of
/// "layer name.state name".
/// </summary>
public sealed class AnimatorState
{
    private string _tag = "";

    internal AnimatorState(AnimatorControllerLayer layer, string name)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }

    public string Tag
    {
        get => _tag;
        set { _tag = value ?? ""; TagHash = Animator.StringToHash(_tag); }
    }

    public int TagHash { get; private set; } = Animator.StringToHash("");

    public List<AnimatorStateTransition> Transitions { get; } = new();

    /// <summary>Authored behaviours; each animator runs copies of its own.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new AnimatorStateTransition(destination) { HasExitTime = hasExitTime, ExitTime = exitTime };
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }
}
