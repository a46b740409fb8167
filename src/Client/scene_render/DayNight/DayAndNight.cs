using Engine.Core;
using Engine.Maths;

namespace Game;

/// <summary>
/// The level's day and night blend value from the local time of day: a triangle wave between 0
/// and 1 whose half period is <see cref="speed"/> x 30 minutes, mapped through the authored curve.
/// A speed of 0 or less has no period: t then stays as it is.
/// </summary>
public sealed class DayAndNight : MonoSingleton<DayAndNight>
{
    /// <summary>The local clock read each frame (replaceable, for tests and tools).</summary>
    public static Func<DateTime> LocalClock = () => DateTime.Now;

    public float speed = 1f;
    [NonSerialized] public float t;
    [NonSerialized] public float time;
    [NonSerialized] public float offset;
    public AnimationCurve changeCurve = AnimationCurve.Linear(0, 0, 1, 1);

    public float LerpT
    {
        get => t;
        set => t = value;
    }

    protected override void Update()
    {
        var now = LocalClock();
        float ms = (float)((now.Hour * 3600 + now.Minute * 60 + now.Second) * 1000.0 + now.Millisecond);
        float period = speed * 1_800_000f;
        offset = period;
        if (!(period > 0f)) return;
        long n = (long)MathF.Floor(ms / period);
        float x = n % 2 != 0 ? ms - n * period : (n + 1) * period - ms;
        time = x;
        t = changeCurve.Evaluate(x / period);
    }
}
