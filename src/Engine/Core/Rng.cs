namespace Engine.Core;

/// <summary>The global random source: seedable, main-thread use.</summary>
public static class Rng
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from a seed; the same seed gives the same sequence.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b)
    {
        // NextDouble is in [0, 1); stretching by a hair lets b itself be drawn.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(a + (b - a) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
