using Engine.Maths;

namespace Tavrin;

/// <summary>Helpers on colours.</summary>
public static class ColorExtensions
{
    /// <summary>Sets the alpha of every colour in place and returns the same array.</summary>
    public static Color[] SetAlpha(this Color[] colors, float alpha)
    {
        for (int i = 0; i < colors.Length; i++)
            colors[i].A = alpha;
        return colors;
    }

    public static Color SetAlpha(this Color color, float alpha) => new(color.R, color.G, color.B, alpha);

    /// <summary>Limits each channel to 0..1; NaN and negative infinity become 0, positive infinity 1.</summary>
    public static Color Clamp(this Color color) => new(Clamp01(color.R), Clamp01(color.G), Clamp01(color.B), Clamp01(color.A));

    public static float Luminance(this Color color) => 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;

    /// <summary>Blends r, g and b with t limited to 0..1; the alpha stays a's.</summary>
    public static Color LerpRGB(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
    }

    private static float Clamp01(float v)
    {
        if (float.IsNaN(v) || v < 0f)
            return 0f;
        return v > 1f ? 1f : v;
    }
}
