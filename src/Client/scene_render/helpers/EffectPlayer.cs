using Engine.Core;

namespace Game;

/// <summary>A timed effect object: playing while its object is active, it stops itself after <see cref="duration"/> scaled seconds (never for 0 or less) and reports.</summary>
public class EffectPlayer : Behaviour
{
    public float duration;
    [NonSerialized] public float playStartTime;
    [NonSerialized] public Action? onPlayFinish;

    public bool IsPlaying => GameObject.ActiveInHierarchy;

    public void Play()
    {
        Stop();
        GameObject.SetActive(true);
    }

    public void Stop()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void OnEnable() => playStartTime = Time.ScaledTime;

    protected override void Update()
    {
        if (duration > 0f && Time.ScaledTime - playStartTime >= duration)
        {
            Stop();
            onPlayFinish?.Invoke();
        }
    }
}
