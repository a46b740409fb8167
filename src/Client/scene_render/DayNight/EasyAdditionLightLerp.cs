/*
 * Drives an AdditionLight from the day and night value that DayNightGate hands to Apply. Start
 * caches the component, and CanApply holds the base class back while it is missing or destroyed,
 * so Apply can use it unchecked. Colour and intensity have separate switches.
 */
using Engine.Maths;
using Vitrel;

namespace Game;

/// <summary>Blends the extra light on its object between day and night colour and intensity.</summary>
public sealed class EasyAdditionLightLerp : DayNightGate
{
    [NonSerialized] public AdditionLight? additionLight;
    public bool lerpColor = true;
    public Color dayColor = Color.White;
    public Color nightColor = new(0, 0, 0, 1);
    public bool lerpIntensity = true;
    public float dayIntensity = 1f;
    public float nightIntensity;

    protected override void Start() => additionLight = GetComponent<AdditionLight>();

    protected override bool CanApply => IsAlive(additionLight);

    protected override void Apply(float t)
    {
        if (lerpColor) additionLight!.Color = Blend(dayColor, nightColor, t);
        // With the defaults 1 and 0, t = 0.25 gives 0.75.
        if (lerpIntensity) additionLight!.Intensity = Blend(dayIntensity, nightIntensity, t);
    }
}
