using Engine.Core;

namespace Game;

/// <summary>
/// Base of the day and night blend components: each frame it reads t from the level's
/// <see cref="DayAndNight"/> and applies its values at the first frame and once per change of t.
/// Without a <see cref="DayAndNight"/> in the level it does nothing.
/// </summary>
public abstract class DayNightGate : Behaviour
{
    [NonSerialized] public bool changed;
    [NonSerialized] public float oldT;

    protected static float Blend(float day, float night, float t) => day + (night - day) * Math.Clamp(t, 0f, 1f);

    protected static Engine.Maths.Color Blend(Engine.Maths.Color day, Engine.Maths.Color night, float t)
    {
        float s = Math.Clamp(t, 0f, 1f);
        return new Engine.Maths.Color(day.R + (night.R - day.R) * s, day.G + (night.G - day.G) * s, day.B + (night.B - day.B) * s, day.A + (night.A - day.A) * s);
    }

    protected override void Update()
    {
        var source = DayAndNight.Singleton();
        if (!IsAlive(source) || !CanApply) return;
        float t = source!.LerpT;
        if (t != oldT) changed = false;
        else if (changed) return;
        Apply(t);
        changed = true;
        oldT = t;
    }

    /// <summary>False when there is nothing to apply to.</summary>
    protected virtual bool CanApply => true;

    protected abstract void Apply(float t);
}
