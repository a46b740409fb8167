using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>One member of one component on the animated tree, with the curves of its channels.</summary>
internal sealed class BoundProperty
{
    private readonly AnimationCurve?[] _channels = new AnimationCurve?[4];
    private readonly PropertyAccessor? _accessor;
    private readonly IPropertyAnimationTarget? _custom;
    private readonly string _customName = "";

    public BoundProperty(Component target, PropertyAccessor accessor)
    {
        Target = target;
        _accessor = accessor;
        Key = (target, accessor, "");
    }

    public BoundProperty(Component target, IPropertyAnimationTarget custom, string property)
    {
        Target = target;
        _custom = custom;
        _customName = property;
        Key = (target, null, property);
    }

    public Component Target { get; }

    /// <summary>Identifies the animated value, so defaults and layers meet on the same key.</summary>
    public (Component, PropertyAccessor?, string) Key { get; }

    public void SetChannel(int channel, AnimationCurve curve) => _channels[channel] = curve;

    /// <summary>True for a value the component keeps on the animation's behalf (see <see cref="IPropertyAnimationTarget"/>).</summary>
    public bool IsCustom => _custom is not null;

    /// <summary>Lets the component forget what animation wrote to this value.</summary>
    public void Drop()
    {
        if (_custom is not null && !Target._destroyed) _custom.DropAnimatedFloat(_customName);
    }

    public Vector4 Read()
    {
        if (_custom is not null) return _custom.TryGetAnimatedFloat(_customName, out float f) ? new Vector4(f, 0, 0, 0) : Vector4.Zero;
        return _accessor!.Get(Target);
    }

    public void Write(Vector4 value)
    {
        if (_custom is not null) _custom.TrySetAnimatedFloat(_customName, value.X);
        else _accessor!.Set(Target, value);
    }

    /// <summary>Writes the curves' values at a time, blended with the current value by weight (1: replace).</summary>
    public void Apply(float time, float weight)
    {
        if (Target._destroyed) return;
        var current = Read();
        var value = current;
        for (int c = 0; c < 4; c++)
        {
            if (_channels[c] is { } curve) value = With(value, c, curve.Evaluate(time));
        }
        if (weight < 1f) value = Vector4.Lerp(current, value, Math.Max(0f, weight));
        Write(value);
    }

    private static Vector4 With(Vector4 v, int channel, float x)
    {
        switch (channel)
        {
            case 0: v.X = x; break;
            case 1: v.Y = x; break;
            case 2: v.Z = x; break;
            default: v.W = x; break;
        }
        return v;
    }
}
