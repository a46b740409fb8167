using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Plays an item's entries one after another on one source until stopped, in order or each next
/// one drawn at random. An entry without a clip counts as ended at once.
/// </summary>
public sealed class LoopAudioPlayer : AudioPlayerBase
{
    private readonly AudioSubItem[] subItems;
    private bool stopped;
    private int index;
    private readonly bool sequential;

    public LoopAudioPlayer(AudioItem item, AudioSourcePool pool, AudioSource source, AudioSubItem[] subItems, bool sequential)
        : base(item, pool, source, new AudioFader(source, 0f, 0f, 0f))
    {
        this.subItems = subItems;
        this.sequential = sequential;
    }

    /// <summary>The entry playing now.</summary>
    public int CurrentIndex => index;

    /// <summary>True until stopped; after a stop, while the source still plays its fade-out.</summary>
    public override bool IsPlaying => source is not null && (!stopped || source.IsPlaying);

    protected override AudioSubItem CurrentEntry => subItems[index];

    public override void Stop()
    {
        if (source is null)
            return;
        stopped = true;
        fader.Stop();
    }

    public override void Play()
    {
        if (source is null)
            return;
        stopped = false;
        index = sequential ? 0 : Rng.Range(0, subItems.Length);
        PlayCurrent();
    }

    public override void Update()
    {
        if (source is null || (stopped && !source.IsPlaying))
            return;
        FollowTarget();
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
