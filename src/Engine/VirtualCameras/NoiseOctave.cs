namespace Engine.VirtualCameras;

/// <summary>One layer of a noise channel: how fast it changes (cycles per second) and how far it moves.</summary>
[Serializable]
public struct NoiseOctave
{
    public float Frequency;
    public float Amplitude;

    public NoiseOctave(float frequency, float amplitude)
    {
        Frequency = frequency;
        Amplitude = amplitude;
    }
}
