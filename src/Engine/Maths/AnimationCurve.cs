namespace Engine.Maths;

/// <summary>
/// An authored keyframed curve. Between two keys the value follows a cubic Hermite segment with
/// the earlier key's out tangent and the later key's in tangent; an infinite tangent makes the
/// segment a step that holds the earlier value. Before the first and after the last key the time
/// follows the wrap modes (by default it holds the end value). A curve with no keys gives 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time.</summary>
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    /// <summary>What times before the first key do (Loop, PingPong, or else clamp).</summary>
    public WrapMode PreWrapMode = WrapMode.ClampForever;

    /// <summary>What times after the last key do (Loop, PingPong, or else clamp).</summary>
    public WrapMode PostWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A curve that holds one value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>An S-shaped ease between two points (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public int Length => Keys.Length;

    public Keyframe this[int index] => Keys[index];

    /// <summary>Adds a key in time order and returns its index; a key at a time already taken is refused (-1).</summary>
    public int AddKey(Keyframe key)
    {
        if (Keys.Any(k => k.Time == key.Time)) return -1;
        var list = Keys.ToList();
        int index = list.FindIndex(k => k.Time > key.Time);
        if (index < 0) index = list.Count;
        list.Insert(index, key);
        Keys = list.ToArray();
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;
        float first = keys[0].Time, last = keys[^1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);
        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[^1].Value;

        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * span * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * span * b.InTangent;
    }

    /// <summary>A time folded into [first, last] as the wrap mode says (clamped for the modes that don't repeat).</summary>
    internal static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (span <= 0f) return first;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    float t = (time - first) % span;
                    if (t < 0f) t += span;
                    return first + t;
                }
            case WrapMode.PingPong:
                {
                    float t = (time - first) % (2f * span);
                    if (t < 0f) t += 2f * span;
                    return first + (t <= span ? t : 2f * span - t);
                }
            default:
                return Math.Clamp(time, first, last);
        }
    }
}
