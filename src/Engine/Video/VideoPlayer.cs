using Engine.Core;

namespace Engine.Video;

/// <summary>
/// A video player as the game's scenes use it: play, pause, stop, and the loop-point event raised
/// when a non-looping video reaches its end (every pass when looping). There is no video decoder
/// here: playback keeps time for the authored <see cref="Length"/> and shows nothing.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Length of the video in seconds.</summary>
    public float Length;
    public bool PlayOnAwake = true;
    public bool IsLooping;

    /// <summary>Raised when playback reaches the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the video.</summary>
    public double Time { get; set; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying && Time == 0) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    /// <summary>Stops and rewinds; no loop-point event.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || IsPaused) return;
        Time += Engine.Core.Time.UnscaledDeltaTime;
        if (Time < Length) return;
        if (IsLooping) Time -= Math.Max(Length, 1e-3f);
        else
        {
            IsPlaying = false;
            Time = Length;
        }
        Multicast.Raise(LoopPointReached, this);
    }
}
