using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Drives its slider to <c>from + (to - from) * per</c> each frame (to itself when <c>to</c> is not above <c>from</c>).</summary>
[Engine.Scripting.LuaClass]
public sealed class PercentSlider : Behaviour
{
    public float from;
    public float to;
    public float per;
    [System.NonSerialized] private Slider? slider;

    public float From { get => from; set => from = value; }
    public float To { get => to; set => to = value; }
    public float Per { get => per; set => per = value; }

    private Slider? Sl => slider is not null && slider ? slider : slider = GameObject.GetComponent<Slider>();

    protected override void Awake() => slider = GameObject.GetComponent<Slider>();

    /// <summary>Reads the slider; writing sets <c>from</c> to 1 and <c>to</c> to the value, so values up to 1 show as written.</summary>
    public float SliderValue
    {
        get => Sl?.value ?? 0;
        set { from = 1; to = value; }
    }

    public void SetFromTo(float from, float to) { this.from = from; this.to = to; }

    public float Target => to > from ? from + (to - from) * per : to;

    protected override void Update()
    {
        if (Sl is not { } s) return;
        float t = Target;
        if (s.value != t) s.value = t;
    }
}
