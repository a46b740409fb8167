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
    private float fadeInStart = -1f;
    private float fadeOutStart = -1f;

    public AudioFader(AudioSource source, float delay, float fadeInTime, float fadeOutTime)
    {
        this.source = source;
        Delay = delay;
        FadeInTime = fadeInTime;
        FadeOutTime = fadeOutTime;
    }

    public float Delay { get; set; }

    public float FadeInTime { get; set; }

    public float FadeOutTime { get; set; }

    public float TargetVolume { get; set; }

    public bool IsPlaying => source.IsPlaying;

    public float Time => source.Time;

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float ClipLength => source.Clip is { } clip ? clip.Length : 0f;

    public bool IsFadingOut => fadeOutStart >= 0f;

    public void Play()
    {
        fadeInStart = Now;
        fadeOutStart = -1f;
        TargetVolume = source.Volume;
        if (Delay > 0f)
            source.PlayDelayed(Delay);
        else
            source.Play();
    }

    public void Stop()
    {
        if (FadeOutTime > 0f)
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
            float left = FadeOutTime - (now - fadeOutStart);
            if (left > 0f)
            {
                source.Volume = left / FadeOutTime * TargetVolume;
            }
            else
            {
                source.Stop();
                return;
            }
        }
        if (fadeInStart >= 0f)
        {
            float left = FadeInTime - (now - fadeInStart);
            if (left > 0f)
            {
                source.Volume = (1f - left / FadeInTime) * TargetVolume;
            }
            else
            {
                source.Volume = TargetVolume;
                fadeInStart = -1f;
            }
        }
    }

    private static float Now => Engine.Core.Time.RealtimeSinceStartup;
}
