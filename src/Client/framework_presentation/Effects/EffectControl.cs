using Engine.Animation;
using Engine.Core;
using Engine.Particles;

namespace Tavrin;

/// <summary>
/// Drives every particle system, animator and legacy animation below its object as one timed
/// effect: an optional start delay, a play time, a fade-out while the particles die out, looping,
/// pause and resume, a playback speed and two one-shot notifications (fade-out begins, finished).
/// </summary>
public sealed class EffectControl : Behaviour
{
    public enum EffectState { Stopped = 0, Waiting = 1, Playing = 2, Paused = 3, Fading = 4 }

    public bool looping;
    public float delay;
    public float duration = 5f;
    public float fadeout = 1f;

    [NonSerialized] private EffectState state = EffectState.Stopped;
    [NonSerialized] private float elapsed;
    [NonSerialized] private ParticleSystem[] particleSystems = [];
    [NonSerialized] private Animator[]? animators;
    [NonSerialized] private AnimationPlayer[]? animations;
    [NonSerialized] private float playbackSpeed = 1f;
    [NonSerialized] private Action? fadeoutEvent;
    [NonSerialized] private Action? finishEvent;

    public bool IsLooping { get => looping; set => looping = value; }
    public float Duration => duration;
    public float Fadeout => fadeout;
    public bool IsPaused => state == EffectState.Paused;
    public bool IsStopped => state == EffectState.Stopped;

    /// <summary>The current state (for code that watches the effect).</summary>
    public EffectState State => state;

    /// <summary>Effect time in seconds.</summary>
    public float Elapsed => elapsed;

    public float PlaybackSpeed
    {
        get => playbackSpeed;
        set
        {
            playbackSpeed = value;
            foreach (var ps in particleSystems) if (ps) ps.simulationSpeed = value;
            foreach (var a in Animators) if (a) a.Speed = value;
            foreach (var a in Animations) SetClipSpeed(a, value);
        }
    }

    /// <summary>Raised once when the fade-out begins; subscribers are dropped after it fires.</summary>
    public event Action FadeoutEvent { add => fadeoutEvent += value; remove => fadeoutEvent -= value; }

    /// <summary>Raised once when the fade-out is over; subscribers are dropped after it fires.</summary>
    public event Action FinishEvent { add => finishEvent += value; remove => finishEvent -= value; }

    private Animator[] Animators
    {
        get
        {
            if (animators is null)
            {
                animators = GameObject.GetComponentsInChildren<Animator>();
                foreach (var a in animators) a.Speed = playbackSpeed;
            }
            return animators;
        }
    }

    private AnimationPlayer[] Animations
    {
        get
        {
            if (animations is null)
            {
                animations = GameObject.GetComponentsInChildren<AnimationPlayer>();
                foreach (var a in animations) SetClipSpeed(a, playbackSpeed);
            }
            return animations;
        }
    }

    protected override void Awake()
    {
        particleSystems = GameObject.GetComponentsInChildren<ParticleSystem>();
        state = EffectState.Stopped;
        elapsed = 0f;
    }

    /// <summary>Starts a run: the delay, then the children. A playing effect is stopped first.</summary>
    public void Play()
    {
        if (state == EffectState.Playing) Stop();
        // A new run counts its delay and play time from the start.
        elapsed = 0f;
        state = EffectState.Waiting;
    }

    /// <summary>Stops at once: emission ends (live particles live out), animated objects are switched off. Nothing is notified.</summary>
    public void Stop()
    {
        state = EffectState.Stopped;
        StopChildren();
    }

    public void Pause()
    {
        if (state != EffectState.Playing) return;
        foreach (var ps in particleSystems) if (ps) ps.Pause(false);
        foreach (var a in Animators) if (a) a.Speed = 0f;
        foreach (var a in Animations) SetClipSpeed(a, 0f);
        state = EffectState.Paused;
    }

    public void Resume()
    {
        if (state != EffectState.Paused) return;
        foreach (var ps in particleSystems) if (ps) ps.Play(false);
        foreach (var a in Animators) if (a) a.Speed = playbackSpeed;
        foreach (var a in Animations) SetClipSpeed(a, playbackSpeed);
        state = EffectState.Playing;
    }

    /// <summary>Back to stopped at time 0; the children are left as they are.</summary>
    public void Reset()
    {
        state = EffectState.Stopped;
        elapsed = 0f;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of effect time (the frame's scaled time).</summary>
    internal void Advance(float dt)
    {
        if (state is EffectState.Stopped or EffectState.Paused) return;
        elapsed += dt * playbackSpeed;
        if (state == EffectState.Waiting && elapsed >= delay)
        {
            StartChildren();
            state = EffectState.Playing;
        }
        if (looping) return;
        if (state == EffectState.Playing)
        {
            if (elapsed < duration) return;
            StopChildren();
            state = EffectState.Fading;
            Raise(ref fadeoutEvent, "fade-out");
            if (state != EffectState.Fading) return;
        }
        if (state == EffectState.Fading && elapsed >= duration + fadeout)
        {
            state = EffectState.Stopped;
            Raise(ref finishEvent, "finish");
        }
    }

    /// <summary>Calls every subscriber once, each on its own, after dropping the subscription list.</summary>
    private void Raise(ref Action? handlers, string what)
    {
        var list = handlers;
        handlers = null;
        if (list is null) return;
        foreach (Action h in list.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"EffectControl: a {what} callback failed: {e.Message}"); }
        }
    }

    private void StartChildren()
    {
        foreach (var ps in particleSystems) if (ps) ps.Play(false);
        foreach (var a in Animators)
        {
            if (!a) continue;
            a.GameObject.SetActive(false);
            a.GameObject.SetActive(true);
        }
        foreach (var a in Animations)
        {
            if (!a) continue;
            if (a.PlayAutomatically)
            {
                a.GameObject.SetActive(false);
                a.GameObject.SetActive(true);
            }
            else
            {
                a.Stop();
                a.Play();
            }
        }
    }

    private void StopChildren()
    {
        foreach (var ps in particleSystems) if (ps) ps.Stop(false);
        foreach (var a in Animators) if (a) a.GameObject.SetActive(false);
        foreach (var a in Animations)
        {
            if (!a) continue;
            if (a.PlayAutomatically) a.GameObject.SetActive(false);
            else a.Stop();
        }
    }

    private static void SetClipSpeed(AnimationPlayer a, float speed)
    {
        if (!a || a.Clip is not { } clip) return;
        if (a[clip.Name] is { } s) s.Speed = speed;
    }
}
