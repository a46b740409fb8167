using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>Plays one entry of an item on a pooled source, once or looping.</summary>
public sealed class SingleAudioPlayer : IAudioPlayer, IAudioPlayerControl
{
    private readonly AudioItem item;
    private readonly AudioSubItem subItem;
    private readonly AudioSourcePool pool;
    private AudioSource? source;
    private readonly AudioFader fader;
    private Transform? follow;
    private float volumeScale = 1f;

    public SingleAudioPlayer(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, bool loop)
    {
        this.pool = pool;
        this.item = item;
        this.subItem = subItem;
        source = pool.Get(item.Name);
        item.SetupAudioSource(source, subItem);
        source.Loop = loop;
        source.Volume *= volumeScale;
        fader = new AudioFader(source, item.delay + subItem.GetDelay(), subItem.GetFadeInTime(), subItem.GetFadeOutTime());
    }

    /// <summary>The pooled source, until the player is released.</summary>
    internal AudioSource? Source => source;

    /// <summary>True while the source plays, its start delay included; false once released.</summary>
    public bool IsPlaying => source is not null && source.IsPlaying;

    public float Volume
    {
        get => volumeScale;
        set
        {
            if (source is null)
                return;
            volumeScale = value;
            source.Volume = volumeScale * item.volume * subItem.GetVolume();
            fader.TargetVolume = source.Volume;
        }
    }

    public CustomYieldInstruction? WaitFinish() => new WaitUntil(() => !IsPlaying);

    public void Stop()
    {
        if (source is not null)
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
        if (source is not null)
            fader.Play();
    }

    public void Update()
    {
        if (source is null)
            return;
        AudioPlayerFollow.Copy(follow, source);
        fader.Update();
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
}
