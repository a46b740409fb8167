using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// What the players on a pooled source share: the item, the pool, the source until release, the
/// follow target and the caller's volume scale. A released player no longer touches its former
/// source: it does not play, and stops and volume writes do nothing.
/// </summary>
public abstract class AudioPlayerBase : IAudioPlayer, IAudioPlayerControl
{
    protected readonly AudioItem item;
    protected readonly AudioSourcePool pool;
    protected AudioSource? source;
    protected readonly AudioFader fader;
    protected Transform? follow;
    protected float volumeScale = 1f;

    protected AudioPlayerBase(AudioItem item, AudioSourcePool pool, AudioSource source, AudioFader fader)
    {
        this.item = item;
        this.pool = pool;
        this.source = source;
        this.fader = fader;
    }

    /// <summary>The pooled source, until the player is released.</summary>
    internal AudioSource? Source => source;

    public abstract bool IsPlaying { get; }

    /// <summary>The entry whose volume the scale multiplies.</summary>
    protected abstract AudioSubItem CurrentEntry { get; }

    public float Volume
    {
        get => volumeScale;
        set
        {
            if (source is null)
                return;
            volumeScale = value;
            source.Volume = volumeScale * item.volume * CurrentEntry.GetVolume();
            fader.TargetVolume = source.Volume;
        }
    }

    public CustomYieldInstruction? WaitFinish() => new WaitUntil(() => !IsPlaying);

    public abstract void Stop();

    public void SetPosition(Vector3 position)
    {
        if (source is not null)
            source.Transform.Position = position;
    }

    public void Follow(Transform trans) => follow = trans;

    public abstract void Play();

    public abstract void Update();

    /// <summary>Counts the play as ended on the item and gives the source back to the pool.</summary>
    public void Release()
    {
        if (source is null)
            return;
        if (EngineObject.IsAlive(item))
            item.OnPlayerReleased();
        pool.Return(source);
        source = null;
    }

    /// <summary>Copies the follow target's world position, world rotation and local scale onto the source.</summary>
    protected void FollowTarget()
    {
        if (source is null || !EngineObject.IsAlive(follow))
            return;
        var transform = source.Transform;
        transform.Position = follow.Position;
        transform.Rotation = follow.Rotation;
        transform.LocalScale = follow.LocalScale;
    }

    public override string ToString() => item.Name;
}
