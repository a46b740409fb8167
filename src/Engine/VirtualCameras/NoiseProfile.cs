using System.Numerics;
using Engine.Core;

namespace Engine.VirtualCameras;

/// <summary>
/// An authored camera noise: for each position axis (units, camera-local) and each rotation axis
/// (degrees: pitch, yaw, roll) a list of octaves whose smooth noise is summed. The same time and
/// seed always give the same offsets.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class NoiseProfile : EngineObject
{
    public NoiseOctave[] PositionX = [];
    public NoiseOctave[] PositionY = [];
    public NoiseOctave[] PositionZ = [];
    public NoiseOctave[] RotationX = [];
    public NoiseOctave[] RotationY = [];
    public NoiseOctave[] RotationZ = [];

    /// <summary>The offsets at <paramref name="time"/> (noise seconds) for <paramref name="seed"/>.</summary>
    public void Evaluate(float time, int seed, out Vector3 position, out Vector3 rotationDegrees)
    {
        position = new Vector3(Channel(PositionX, time, seed, 0), Channel(PositionY, time, seed, 1), Channel(PositionZ, time, seed, 2));
        rotationDegrees = new Vector3(Channel(RotationX, time, seed, 3), Channel(RotationY, time, seed, 4), Channel(RotationZ, time, seed, 5));
    }

    private static float Channel(NoiseOctave[]? octaves, float time, int seed, int channel)
    {
        if (octaves is null) return 0f;
        float sum = 0f;
        for (int i = 0; i < octaves.Length; i++)
        {
            var o = octaves[i];
            if (o.Amplitude == 0f) continue;
            int key = Hash(seed, channel, i, int.MinValue);
            // A per-layer phase keeps the channels from all passing zero together.
            float phase = (key & 0xFFFF) / 65536f * 64f;
            sum += o.Amplitude * Gradient1D(time * o.Frequency + phase, key);
        }
        return float.IsFinite(sum) ? sum : 0f;
    }

    /// <summary>Smooth gradient noise of one variable, about -1..1, continuous in value and slope.</summary>
    internal static float Gradient1D(float x, int key)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Slope(Hash(key, i, 0, 0));
        float g1 = Slope(Hash(key, i + 1, 0, 0));
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * fade);
    }

    private static float Slope(int h) => (h & 0xFFFF) / 32767.5f - 1f;

    private static int Hash(int a, int b, int c, int d)
    {
        uint h = 2166136261u;
        foreach (int v in stackalloc[] { a, b, c, d })
        {
            h ^= (uint)v;
            h *= 16777619u;
            h ^= h >> 15;
        }
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }
}
