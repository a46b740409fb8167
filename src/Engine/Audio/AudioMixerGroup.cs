using Engine.Core;

namespace Engine.Audio;

/// <summary>A named output group of the mixer; every source routed to it is scaled by its volume.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float _volume = 1f;

    public AudioMixerGroup(string name) => Name = name;

    /// <summary>Linear gain (1: unchanged, 0: silent); negative values count as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = value > 0f ? value : 0f;
    }

    protected internal override EngineObject CloneAsset() => new AudioMixerGroup(Name) { Volume = _volume };
}
