/*
 * Drives a Light and a tagged Quality object from the t that DayNightGate passes to Apply. Start
 * caches both references. The Light is required, since CanApply tests it alone; the Quality is
 * optional and checked at each use.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>Blends the light on its object, and the scene's shadow strength, between day and night.</summary>
public sealed class EasyLightLerp : DayNightGate
{
    [NonSerialized] public Light? light;
    [NonSerialized] public Quality? quality;
    public bool lerpColor = true;
    public Color dayColor = Color.White;
    public Color nightColor = new(0, 0, 0, 1);
    public bool lerpIntensity = true;
    public float dayIntensity = 1f;
    public float nightIntensity;
    public bool lerpStrength = true;
    public float dayStrength;
    public float nightStrength;

    protected override void Start()
    {
        light = GetComponent<Light>();
        quality = GameObject.FindWithTag("Quality")?.GetComponent<Quality>();
    }

    /// <summary>
    /// Without a live light nothing is applied, so the shadow strength stops following as well.
    /// </summary>
    protected override bool CanApply => IsAlive(light);

    protected override void Apply(float t)
    {
        if (lerpColor) light!.Color = Blend(dayColor, nightColor, t);
        if (lerpIntensity) light!.Intensity = Blend(dayIntensity, nightIntensity, t);
        // The quality may be absent or destroyed while the light lives on, hence its own check.
        if (lerpStrength && IsAlive(quality)) quality!.Strength = Blend(dayStrength, nightStrength, t);
    }
}
