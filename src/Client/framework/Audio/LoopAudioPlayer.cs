using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Plays an item's entries one after another on one source until stopped, in order or each next
/// one drawn at random. An entry without a clip counts as ended at once.
/// </summary>
public sealed class LoopAudioPlayer : IAudioPlayer, IAudioPlayerControl
{
    private readonly AudioItem item;
    private readonly AudioSourcePool pool;
    private AudioSource? source;
    private readonly AudioFader fader;
    private readonly AudioSubItem[] subItems;
    private bool stopped;
    private int index;
    private Transform? follow;
    private float volumeScale = 1f;
    private readonly bool sequential;

    public LoopAudioPlayer(AudioItem item, AudioSourcePool pool, AudioSource source, AudioSubItem[] subItems, bool sequential)
    {
        this.item = item;
        this.pool = pool;
        this.source = source;
        this.subItems = subItems;
        this.sequential = sequential;
        fader = new AudioFader(source, 0f, 0f, 0f);
    }

    /// <summary>The pooled source, until the player is released.</summary>
    internal AudioSource? Source => source;

    /// <summary>The entry playing now.</summary>
    public int CurrentIndex => index;

    /// <summary>True until stopped; after a stop, while the source still plays its fade-out.</summary>
    public bool IsPlaying => source is not null && (!stopped || source.IsPlaying);

    public float Volume
    {
        get => volumeScale;
        set
        {
            if (source is null)
                return;
            volumeScale = value;
            source.Volume = volumeScale * item.volume * subItems[index].GetVolume();
            fader.TargetVolume = source.Volume;
        }
    }

    public CustomYieldInstruction? WaitFinish() => new WaitUntil(() => !IsPlaying);

    public void Stop()
    {
        if (source is null)
            return;
        stopped = true;
        fader.Stop();
    }

    public void SetPosition(Vector3 position)
    {
        if (source is not null)
            source.Transform.Position = position;
    }

    public void Follow(Transform trans) => follow = trans;

    public void Play()
    {
        if (source is null)
            return;
        stopped = false;
        index = sequential ? 0 : Rng.Range(0, subItems.Length);
        PlayCurrent();
    }

    public void Update()
    {
        if (source is null || (stopped && !source.IsPlaying))
            return;
        AudioPlayerFollow.Copy(follow, source);
        fader.Update();
        if (source.Clip is null)
            source.Stop();
        else if (subItems[index].GetFadeOutTime() >= fader.ClipLength - fader.Time && !fader.IsFadingOut)
            fader.Stop();
        if (stopped || source.IsPlaying)
            return;
        index = sequential ? (index + 1) % subItems.Length : Rng.Range(0, subItems.Length);
        PlayCurrent();
    }

    public void Release()
    {
        if (source is null)
            return;
        if (EngineObject.IsAlive(item))
            item.OnPlayerReleased();
        pool.Return(source);
        source = null;
    }

    public override string ToString() => item.Name;

    private void PlayCurrent()
    {
        var subItem = subItems[index];
        item.SetupAudioSource(source!, subItem);
        source!.Volume *= volumeScale;
        fader.Delay = item.delay + subItem.GetDelay();
        fader.FadeInTime = subItem.GetFadeInTime();
        fader.FadeOutTime = subItem.GetFadeOutTime();
        fader.Play();
    }
}
