using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Delayed start and linear fades of one source, timed by the real-time clock (time scaling does
/// not touch them). The fade-in is timed from <see cref="Play"/>, so a start delay shortens its
/// audible part. A fade start of -1 means no fade runs.
/// </summary>
public sealed class AudioFader
{
    private readonly AudioSource source;
    private float delay;
    private float fadeInTime;
    private float fadeOutTime;
    private float fadeInStart = -1f;
    private float fadeOutStart = -1f;
    private float targetVolume;

    public AudioFader(AudioSource source, float delay, float fadeInTime, float fadeOutTime)
    {
        this.source = source;
        this.delay = delay;
        this.fadeInTime = fadeInTime;
        this.fadeOutTime = fadeOutTime;
    }

    public float Delay
    {
        get => delay;
        set => delay = value;
    }

    public float FadeInTime
    {
        get => fadeInTime;
        set => fadeInTime = value;
    }

    public float FadeOutTime
    {
        get => fadeOutTime;
        set => fadeOutTime = value;
    }

    public float TargetVolume
    {
        get => targetVolume;
        set => targetVolume = value;
    }

    public bool IsPlaying => source.IsPlaying;

    public float Time => source.Time;

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float ClipLength => source.Clip is { } clip ? clip.Length : 0f;

    public bool IsFadingOut => fadeOutStart >= 0f;

    public void Play()
    {
        fadeInStart = Now;
        fadeOutStart = -1f;
        targetVolume = source.Volume;
        if (delay > 0f)
            source.PlayDelayed(delay);
        else
            source.Play();
    }

    public void Stop()
    {
        if (fadeOutTime > 0f)
            fadeOutStart = Now;
        else
            source.Stop();
    }

    /// <summary>One frame of the fades; while both run, the fade-in's volume is the one that stays.</summary>
    public void Update()
    {
        float now = Now;
        if (fadeOutStart >= 0f)
        {
            float left = fadeOutTime - (now - fadeOutStart);
            if (left > 0f)
            {
                source.Volume = left / fadeOutTime * targetVolume;
            }
            else
            {
                source.Stop();
                return;
            }
        }
        if (fadeInStart >= 0f)
        {
            float left = fadeInTime - (now - fadeInStart);
            if (left > 0f)
            {
                source.Volume = (1f - left / fadeInTime) * targetVolume;
            }
            else
            {
                source.Volume = targetVolume;
                fadeInStart = -1f;
            }
        }
    }

    private static float Now => Engine.Core.Time.RealtimeSinceStartup;
}
