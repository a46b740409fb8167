using Engine.Core;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// Keyframed curves on the values of an object tree, and events at times. Its length is the last
/// key time of its curves unless set. A clip is an asset, played by an <see cref="Animator"/> state
/// or an <see cref="AnimationPlayer"/>, or posed directly with <see cref="SampleAnimation"/>.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationCurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip() : this("New Animation") { }

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds; the last key time of the curves unless set (setting a negative value goes back to that).</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float last = 0f;
            foreach (var b in _curves)
            {
                if (b.Curve.Keys.Length > 0) last = Math.Max(last, b.Curve.Keys[^1].Time);
            }
            return last;
        }
        set => _length = value < 0f ? -1f : value;
    }

    /// <summary>The length as set, or -1 when it follows the curves.</summary>
    internal float ExplicitLength => _length;

    public float FrameRate { get; set; } = 60f;

    /// <summary>How the legacy player wraps this clip when its state says Default.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public IReadOnlyList<AnimationCurveBinding> Curves => _curves;

    /// <summary>The events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sets (or with a null curve removes) the curve of one animated value.</summary>
    public void SetCurve(string path, Type componentType, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(property);
        path ??= "";
        _curves.RemoveAll(b => b.Path == path && b.ComponentType == componentType && b.Property == property);
        if (curve is not null) _curves.Add(new AnimationCurveBinding(path, componentType, property, curve));
    }

    public void ClearCurves() => _curves.Clear();

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.FindIndex(x => x.time > e.time);
        _events.Insert(i < 0 ? _events.Count : i, e);
    }

    /// <summary>Poses the object tree as the clip has it at a time (clamped into the clip), without playing.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        CheckAlive(root);
        new ClipBinder(root).Bind(this).Apply(Math.Clamp(time, 0f, Length), 1f);
    }

    protected internal override EngineObject CloneAsset()
    {
        var copy = new AnimationClip(Name) { _length = _length, FrameRate = FrameRate, WrapMode = WrapMode };
        copy._curves.AddRange(_curves);
        copy._events.AddRange(_events);
        return copy;
    }
}
