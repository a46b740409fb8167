/*
 * Turns lists of named shader properties with a day and a night value into writes on one material.
 * Awake settles which material that is; DayNightGate then calls Apply at the first frame and
 * whenever t changes. Apply stores t in each entry before calling its Lerp, which reads that
 * field, and passes the result to the matching static setter. OnRestore uses the same setters but
 * skips the blend.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Game;

[Serializable]
public class ShaderColor
{
    public string propName = "";
    public Color dayValue = Color.White;
    public Color nightValue = Color.Black;
    /// <summary>
    /// Must be set before Lerp is called; until then it is 0 and Lerp gives the day value.
    /// </summary>
    [NonSerialized] internal float t;
    public Color Lerp() => Color.Lerp(dayValue, nightValue, Math.Clamp(t, 0f, 1f));
}

[Serializable]
public class ShaderFloat
{
    public string propName = "";
    public float dayValue;
    public float nightValue;
    [NonSerialized] internal float t;
    /// <summary>
    /// Day 2 and night 6 at t = 0.25 give 3; the clamp keeps a curve value outside 0 to 1 from
    /// passing either end.
    /// </summary>
    public float Lerp() => dayValue + (nightValue - dayValue) * Math.Clamp(t, 0f, 1f);
}

[Serializable]
public class ShaderOffset
{
    public string propName = "";
    public Vector2 dayValue;
    public Vector2 nightValue;
    [NonSerialized] internal float t;
    public Vector2 Lerp() => Vector2.Lerp(dayValue, nightValue, Math.Clamp(t, 0f, 1f));
}

[Serializable]
public class ShaderScale
{
    public string propName = "";
    public Vector2 dayValue = Vector2.One;
    public Vector2 nightValue = Vector2.One;
    [NonSerialized] internal float t;
    public Vector2 Lerp() => Vector2.Lerp(dayValue, nightValue, Math.Clamp(t, 0f, 1f));
}

[Serializable]
public class EasyShaderData
{
    public ShaderColor[]? colors;
    public ShaderFloat[]? floats;
    public ShaderOffset[]? offsets;
    public ShaderScale[]? scales;
}

/// <summary>Blends material values between day and night; it writes the material itself, so every renderer sharing it follows.</summary>
public sealed class EasyShaderLerp : DayNightGate
{
    public EasyShaderData shaderData = new();
    [NonSerialized] public Renderer? renderer;
    public Material? material;

    protected override void Awake()
    {
        renderer = GetComponent<Renderer>();
        // An assigned material wins; otherwise the renderer's shared one is taken. With neither,
        // the field stays without a live material and CanApply stops the updates.
        if (!IsAlive(material)) material = renderer?.SharedMaterial;
    }

    protected override bool CanApply => IsAlive(material);

    protected override void Apply(float t)
    {
        // A list left null counts as empty, here and in OnRestore.
        foreach (var c in shaderData.colors ?? []) { c.t = t; LerpColor(material!, c.propName, c.Lerp()); }
        foreach (var f in shaderData.floats ?? []) { f.t = t; LerpFloat(material!, f.propName, f.Lerp()); }
        foreach (var o in shaderData.offsets ?? []) { o.t = t; LerpOffset(material!, o.propName, o.Lerp()); }
        foreach (var s in shaderData.scales ?? []) { s.t = t; LerpScale(material!, s.propName, s.Lerp()); }
    }

    /// <summary>Writes every entry's day value into the material.</summary>
    public void OnRestore()
    {
        // The gate's changed and oldT are left alone, so after a frame has applied t the day
        // values stay until t next changes.
        if (!IsAlive(material)) return;
        foreach (var c in shaderData.colors ?? []) LerpColor(material!, c.propName, c.dayValue);
        foreach (var f in shaderData.floats ?? []) LerpFloat(material!, f.propName, f.dayValue);
        foreach (var o in shaderData.offsets ?? []) LerpOffset(material!, o.propName, o.dayValue);
        foreach (var s in shaderData.scales ?? []) LerpScale(material!, s.propName, s.dayValue);
    }

    public static void LerpColor(Material material, string propName, Color color) => material.SetColor(propName, color);
    public static void LerpFloat(Material material, string propName, float Value) => material.SetFloat(propName, Value);
    public static void LerpOffset(Material material, string propName, Vector2 offset) => material.SetTextureOffset(propName, offset);
    public static void LerpScale(Material material, string propName, Vector2 scale) => material.SetTextureScale(propName, scale);
}
