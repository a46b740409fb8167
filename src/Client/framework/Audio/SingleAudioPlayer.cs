/*
 * Takes a source from the pool, sets it up from the item and entry, then leaves play, stop and
 * fades to a fader that Update advances; without a source these calls do nothing.
 */
using Engine.Audio;

namespace Tavrin;

/// <summary>Plays one entry of an item on a pooled source, once or looping.</summary>
public sealed class SingleAudioPlayer : AudioPlayerBase
{
    private readonly AudioSubItem subItem;

    /// <summary>
    /// Fetches the source here so the base class and Setup receive the same one.
    /// </summary>
    public SingleAudioPlayer(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, bool loop)
        : this(pool, item, subItem, pool.Get(item.Name), loop)
    {
    }

    private SingleAudioPlayer(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, AudioSource source, bool loop)
        : base(item, pool, source, Setup(item, subItem, source, loop))
    {
        // Assigned after the base constructor, during which CurrentEntry is still null.
        this.subItem = subItem;
    }

    /// <summary>True while the source plays, its start delay included; false once released.</summary>
    public override bool IsPlaying => source is not null && source.IsPlaying;

    protected override AudioSubItem CurrentEntry => subItem;

    public override void Stop()
    {
        if (source is not null)
            fader.Stop();
    }

    public override void Play()
    {
        if (source is not null)
            fader.Play();
    }

    public override void Update()
    {
        if (source is null)
            return;
        FollowTarget();
        fader.Update();
    }

    private static AudioFader Setup(AudioItem item, AudioSubItem subItem, AudioSource source, bool loop)
    {
        item.SetupAudioSource(source, subItem);
        // Set after SetupAudioSource, so the caller's choice stands.
        source.Loop = loop;
        // Delays add up: 0.5 and 0.2 give 0.7.
        return new AudioFader(source, item.delay + subItem.GetDelay(), subItem.GetFadeInTime(), subItem.GetFadeOutTime());
    }
}
