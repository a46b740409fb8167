/*
 * Starts its item when the component starts or is enabled and stops it on disable or destroy; the
 * held player doubles as the flag that keeps Start from playing it a second time after OnEnable.
 */
using Engine.Core;

namespace Tavrin;

/// <summary>Plays its item at the world origin while enabled.</summary>
public sealed class AmbienceAudio : Behaviour
{
    public AudioItem? ambienceSFX;

    private IAudioPlayer? player;

    protected override void Start() => PlayIfIdle();

    protected override void OnEnable() => PlayIfIdle();

    protected override void OnDisable() => StopHeld();

    protected override void OnDestroy() => StopHeld();

    private void PlayIfIdle()
    {
        if (IsAlive(ambienceSFX) && player is null)
            player = AudioManager.Play(ambienceSFX);
    }

    private void StopHeld()
    {
        player?.Stop();
        player = null;
    }
}
