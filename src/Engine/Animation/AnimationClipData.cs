/*
 * Converts between a clip and its serializable record: From copies a clip's settings out, and
 * ToClip builds a clip through SetCurve and AddEvent, so their rules apply to loaded data. Curve
 * and event objects are shared between the two forms, not cloned.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// The document form of an <see cref="AnimationClip"/> (bundle kind "AnimationClip", ".anim"):
/// length (-1: from the curves), frame rate, wrap mode, curves and events.
/// </summary>
[Serializable]
public sealed class AnimationClipData
{
    public float length = -1f;
    public float frameRate = 60f;
    public WrapMode wrapMode = WrapMode.Once;
    public AnimationCurveData[] curves = [];
    public AnimationEvent[] events = [];

    /// <summary>
    /// Stores the explicit length, so a clip whose last key is at 2 seconds but has no set length
    /// is written as -1 and keeps following its curves.
    /// </summary>
    public static AnimationClipData From(AnimationClip clip)
    {
        return new AnimationClipData
        {
            length = clip.ExplicitLength,
            frameRate = clip.FrameRate,
            wrapMode = clip.WrapMode,
            curves = clip.Curves.Select(c => new AnimationCurveData
            {
                path = c.Path,
                type = c.ComponentType == typeof(Transform) ? "Transform" : c.ComponentType.FullName ?? c.ComponentType.Name,
                property = c.Property,
                curve = c.Curve,
            }).ToArray(),
            events = clip.Events.ToArray(),
        };
    }

    /// <summary>The clip; curves naming an unknown component type are left out and reported in <paramref name="problems"/>.</summary>
    public AnimationClip ToClip(string name, List<string> problems)
    {
        var clip = new AnimationClip(name) { FrameRate = frameRate, WrapMode = wrapMode, Length = length };
        foreach (var c in curves ?? [])
        {
            if (c is null) continue;
            var componentType = FindComponentType(c.type);
            if (componentType is null)
            {
                problems.Add($"curve '{c.path}' '{c.property}': '{c.type}' is not a component type of an allowed assembly");
                continue;
            }
            // SetCurve throws on an empty property, so such a curve is reported and skipped here.
            if (string.IsNullOrEmpty(c.property))
            {
                problems.Add($"curve '{c.path}': no property");
                continue;
            }
            // A later curve with the same path, type and property replaces the earlier one. A null
            // curve would mean removal to SetCurve, so an empty one is passed.
            clip.SetCurve(c.path ?? "", componentType, c.property, c.curve ?? new AnimationCurve());
        }
        foreach (var e in events ?? [])
        {
            // AddEvent inserts by time: events at 2, 1, 1 end up as 1, 1, 2, equal times in
            // document order.
            if (e is not null) clip.AddEvent(e);
        }
        return clip;
    }

    internal static Type? FindComponentType(string? name) =>
        name is "Transform" || name == typeof(Transform).FullName ? typeof(Transform) : AuthoredTypes.FindComponent(name ?? "");
}
