/*
 * Pairs a clip with the properties its curves were resolved to and applies them all at one time
 * and weight; each property skips a destroyed target itself.
 */
namespace Engine.Animation;

/// <summary>A clip's curves resolved onto one animated tree.</summary>
internal sealed class BoundClip
{
    public BoundClip(AnimationClip clip, IReadOnlyList<BoundProperty> properties)
    {
        Clip = clip;
        Properties = properties;
    }

    public AnimationClip Clip { get; }
    public IReadOnlyList<BoundProperty> Properties { get; }

    public void Apply(float time, float weight)
    {
        foreach (var p in Properties) p.Apply(time, weight);
    }
}
