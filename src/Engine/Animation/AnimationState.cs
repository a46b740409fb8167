using Engine.Maths;

namespace Engine.Animation;

/// <summary>One clip of an <see cref="AnimationPlayer"/> under its name: its time, speed, wrap mode and whether it plays.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds since the state started (counts cycles while looping); settable to jump.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Default: the clip's own wrap mode.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public float Weight { get; set; } = 1f;

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal WrapMode EffectiveWrap => WrapMode == WrapMode.Default ? (Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode) : WrapMode;
}
