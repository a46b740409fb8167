using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Authored sound asset: weighted clip entries with a play mode, an item volume, a start delay,
/// the least time between two plays and the most simultaneous plays. Its runtime picking state
/// lives as long as the loaded asset.
/// </summary>
public sealed partial class AudioItem : EngineObject
{
    public AudioPlayMode playMode = AudioPlayMode.SequencePick;
    public AudioSubItem[] subItems = Array.Empty<AudioSubItem>();
    public AudioMixerGroup? outputAudioMixerGroup;
    public float volume = 1f;
    public float delay;
    public float interval;
    public int maxCount;
    public float spatialBlend;

    private AudioSubItem[]? shuffledItems;
    private int nextIndex;
    private float lastPlayTime;
    private int playingCount;

    public float Delay => delay;

    /// <summary>Plays of this item whose players have not been released yet.</summary>
    public int PlayingCount => playingCount;

    public void Reset()
    {
        nextIndex = 0;
        lastPlayTime = 0f;
        playingCount = 0;
    }

    /// <summary>A copy of an entry.</summary>
    public AudioSubItem GetSubItem(int index) => subItems[index];

    /// <summary>
    /// Applies an entry to a source: placement at the origin, clip, group (the entry's, else the
    /// item's), drawn volume, pitch and start offset, no doppler, the manager's distance range and
    /// this item's spatial blend.
    /// </summary>
    public void SetupAudioSource(AudioSource source, AudioSubItem subItem)
    {
        var transform = source.Transform;
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        source.Clip = subItem.Clip;
        source.OutputAudioMixerGroup = subItem.MixerGroup ?? outputAudioMixerGroup;
        source.Volume = volume * subItem.GetVolume();
        source.Pitch = subItem.GetPitch();
        source.Time = subItem.GetStartAt();
        source.DopplerLevel = 0f;
        source.MaxDistance = AudioManager.SourceMaxDistance;
        source.MinDistance = AudioManager.SourceMinDistance;
        source.SpatialBlend = spatialBlend;
    }

    /// <summary>
    /// The player of one play request, or the silent player when the play is refused (no
    /// entries, too soon after the last play, too many playing, no entry drawn, shuffled loops).
    /// The playing count and the last play time change only when a real player is made.
    /// </summary>
    internal IAudioPlayerControl MakePlayer(AudioSourcePool pool)
    {
        if (subItems is null || subItems.Length == 0)
            return NullAudioPlayer.Instance;
        float now = Time.RealtimeSinceStartup;
        if (now < lastPlayTime + interval)
            return NullAudioPlayer.Instance;
        if (maxCount > 0 && playingCount >= maxCount)
            return NullAudioPlayer.Instance;
        var player = Pick(pool);
        if (player is NullAudioPlayer)
            return player;
        playingCount++;
        lastPlayTime = now;
        return player;
    }

    internal void OnPlayerReleased() => playingCount--;

    private IAudioPlayerControl Pick(AudioSourcePool pool)
    {
        int count = subItems.Length;
        switch (playMode)
        {
            case AudioPlayMode.SequencePick:
            {
                int index = nextIndex < count ? nextIndex : 0;
                nextIndex = index + 1;
                return new SingleAudioPlayer(pool, this, subItems[index], false);
            }
            case AudioPlayMode.ShufflePick:
            {
                if (shuffledItems is null || shuffledItems.Length != count)
                {
                    shuffledItems = (AudioSubItem[])subItems.Clone();
                    nextIndex = 0;
                    shuffledItems.Shuffle();
                }
                if (nextIndex >= count)
                {
                    nextIndex = 0;
                    shuffledItems.Shuffle();
                }
                return new SingleAudioPlayer(pool, this, shuffledItems[nextIndex++], false);
            }
            case AudioPlayMode.RandomPick:
            {
                int index = RandomIndex();
                return index < 0 ? NullAudioPlayer.Instance : new SingleAudioPlayer(pool, this, subItems[index], false);
            }
            case AudioPlayMode.SequenceLoop:
            case AudioPlayMode.RandomLoop:
            {
                if (count == 1)
                    return new SingleAudioPlayer(pool, this, subItems[0], true);
                var source = pool.Get(Name);
                source.Loop = false;
                return new LoopAudioPlayer(this, pool, source, subItems, playMode == AudioPlayMode.SequenceLoop);
            }
            default:
                return NullAudioPlayer.Instance;
        }
    }

    /// <summary>An entry drawn by weight (uniformly when every weight is 0); -1 when the draw passes the last entry.</summary>
    private int RandomIndex()
    {
        float total = 0f;
        foreach (var item in subItems)
            total += item.Weight;
        if (Math.Abs(total) < Math.Max(1e-6f * Math.Abs(total), float.Epsilon * 8f))
            return Rng.Range(0, subItems.Length);
        float r = Rng.Range(0f, total);
        for (int i = 0; i < subItems.Length; i++)
        {
            r -= subItems[i].Weight;
            if (r <= 0f)
                return i;
        }
        return -1;
    }
}
