/*
 * Holds the authored values of one clip entry and draws the ones a play uses. AudioItem picks
 * entries by weight and applies clip, volume, pitch and start offset to a source. Getters with a
 * spread draw anew on each call, so two reads can differ.
 */
using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>One weighted clip entry of an <see cref="AudioItem"/>, with base values and their random spreads.</summary>
[Serializable]
public struct AudioSubItem
{
    public AudioClip? audioClip;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>
    /// Relative, not a percentage: weights 1 and 3 are drawn about 25% and 75% of the time.
    /// </summary>
    public float weight;
    public float volume;
    public float randomVolume;
    public float pitch;
    public float randomPitch;
    public float delay;
    public float randomDelay;
    public float startAt;
    public float randomStartAt;
    public float fadeInTime;
    public float fadeOutTime;

    /// <summary>
    /// default(AudioSubItem) and new array elements bypass this constructor, leaving volume and
    /// pitch at 0 instead of 1.
    /// </summary>
    public AudioSubItem() => Reset();

    public readonly AudioClip? Clip => audioClip;

    public readonly AudioMixerGroup? MixerGroup => outputAudioMixerGroup;

    public readonly float Weight => weight;

    public void Reset()
    {
        audioClip = null;
        outputAudioMixerGroup = null;
        weight = 0f;
        volume = 1f;
        randomVolume = 0f;
        pitch = 1f;
        randomPitch = 0f;
        delay = 0f;
        randomDelay = 0f;
        startAt = 0f;
        randomStartAt = 0f;
        fadeInTime = 0f;
        fadeOutTime = 0f;
    }

    public readonly float GetFadeInTime() => fadeInTime;

    public readonly float GetFadeOutTime() => fadeOutTime;

    public readonly float GetVolume() => Spread(volume, randomVolume);

    public readonly float GetPitch() => Spread(pitch, randomPitch);

    public readonly float GetDelay() => Spread(delay, randomDelay);

    public readonly float GetStartAt() => Spread(startAt, randomStartAt);

    /// <summary>
    /// Volume 0.8 with spread 0.1 gives 0.7 to 0.9; the result is not clamped.
    /// </summary>
    private static float Spread(float value, float spread) => value + Rng.Range(-1f, 1f) * spread;
}
