/*
 * Checks how AudioManager.Play turns an AudioItem into a running player: which entry is picked,
 * when a play is refused, how volume fades and how sources return to the pool. The small factories
 * build clips, entries and items in memory, and SourceOf reaches through a player to the
 * AudioSource under test. Time moves only when a test steps the world, 0.25 s a frame unless a
 * step gives its own length, so the expected volumes and positions follow from frame counts. xUnit
 * builds a new instance for each test, so every test starts with a new world and a newly seeded
 * Rng.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Tavrin;

namespace Client.Tests.Framework.Audio;

public sealed class AudioItemTests : IDisposable
{
    private readonly EngineWorld world = new(frameTime: 0.25f);

    public AudioItemTests()
    {
        // The fixed seed keeps the shuffled and weighted picks the same from run to run, so the
        // ranges checked below do not pass or fail by luck.
        Rng.Seed(1234);
        world.Step(4);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// At 1000 mono samples a second the sample count is seconds times 1000, so a 0.4 s clip holds
    /// 400 samples. The constant 0.5 is only sample data; the tests read AudioSource.Volume, not
    /// the signal.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) =>
        AudioClip.Create(name, 1, 1000, Enumerable.Repeat(0.5f, (int)(seconds * 1000)).ToArray());

    private static AudioSubItem Entry(AudioClip? clip, float weight = 1f, float fadeIn = 0f, float fadeOut = 0f, float delay = 0f) =>
        new() { audioClip = clip, weight = weight, fadeInTime = fadeIn, fadeOutTime = fadeOut, delay = delay };

    private static AudioItem Item(AudioItem.AudioPlayMode mode, params AudioSubItem[] entries) =>
        new() { Name = "item", playMode = mode, subItems = entries };

    /// <summary>
    /// The silent player has no source, so a test that reaches here after a refused play throws at
    /// once instead of failing later on a null.
    /// </summary>
    private static AudioSource SourceOf(IAudioPlayer player) => player switch
    {
        SingleAudioPlayer single => single.Source!,
        LoopAudioPlayer loop => loop.Source!,
        _ => throw new InvalidOperationException("silent player"),
    };

    private static string ClipOf(IAudioPlayer player) => SourceOf(player).Clip!.Name;

    /// <summary>Plays the item n times, stopping each play at once, and names the clips that played.</summary>
    private List<string> Picks(AudioItem item, int n)
    {
        var picks = new List<string>();
        for (int i = 0; i < n; i++)
        {
            var player = AudioManager.Play(item);
            picks.Add(ClipOf(player));
            player.Stop();
            // Steps a frame after each hundred plays, so that the world gets to process stopped
            // players during runs of thousands instead of only at the end.
            if (i % 100 == 99)
                world.Step();
        }
        world.Step();
        return picks;
    }

    [Fact]
    public void PickModesChooseEntriesInOrderShuffledOrByWeight()
    {
        var a = Clip("a"); var b = Clip("b"); var c = Clip("c");
        Assert.Equal(["a", "b", "c", "a"], Picks(Item(AudioItem.AudioPlayMode.SequencePick, Entry(a), Entry(b), Entry(c)), 4));

        var shuffled = Picks(Item(AudioItem.AudioPlayMode.ShufflePick, Entry(a), Entry(b), Entry(c)), 12);
        // Twelve picks from three entries make four runs of three. Sorting a run must give a, b,
        // c, which holds only if no entry repeats before the others have played.
        for (int run = 0; run < 4; run++)
            Assert.Equal(["a", "b", "c"], shuffled.Skip(run * 3).Take(3).Order());
        Assert.True(Enumerable.Range(0, 4).Select(run => string.Concat(shuffled.Skip(run * 3).Take(3))).Distinct().Count() > 1, "runs are reshuffled");

        // Weights 1 and 3 over 4000 picks should give about 1000 a and 3000 b, a ratio of 3; the
        // range leaves room for chance.
        var weighted = Picks(Item(AudioItem.AudioPlayMode.RandomPick, Entry(a, 1f), Entry(b, 3f)), 4000);
        double ratio = weighted.Count(p => p == "b") / (double)weighted.Count(p => p == "a");
        Assert.InRange(ratio, 2.6, 3.4);

        // When all weights are 0 the pick falls back to equal chances, about 1000 of 3000 for each
        // entry, instead of failing or sticking to one.
        var uniform = Picks(Item(AudioItem.AudioPlayMode.RandomPick, Entry(a, 0f), Entry(b, 0f), Entry(c, 0f)), 3000);
        foreach (var name in new[] { "a", "b", "c" })
            Assert.InRange(uniform.Count(p => p == name), 850, 1150);
    }

    [Fact]
    public void IntervalAndMaxCountRefuseWithTheSilentPlayerWithoutCountingTheRefusal()
    {
        var spaced = Item(AudioItem.AudioPlayMode.SequencePick, Entry(Clip("a")));
        spaced.interval = 0.5f;
        Assert.IsType<SingleAudioPlayer>(AudioManager.Play(spaced));
        // At 0.3 s the 0.5 s interval has not passed, so the play is refused. At 0.6 s it has,
        // counted from the first play; had the refusal restarted the interval, only 0.3 s would
        // have passed and the third play would be refused too.
        world.Step(1, 0.3f);
        Assert.Same(NullAudioPlayer.Instance, AudioManager.Play(spaced));
        world.Step(1, 0.3f);
        Assert.IsType<SingleAudioPlayer>(AudioManager.Play(spaced));

        var limited = Item(AudioItem.AudioPlayMode.SequencePick, Entry(Clip("short", 0.4f)), Entry(Clip("long", 5f)));
        limited.maxCount = 2;
        var first = AudioManager.Play(limited);
        var second = AudioManager.Play(limited);
        Assert.Same(NullAudioPlayer.Instance, AudioManager.Play(limited));
        Assert.Equal(2, limited.PlayingCount);
        // The 0.4 s clip ends long before the 5 s one. Its end frees one of the two places, which
        // the last play of this item then takes.
        world.Driver.StepUntil(() => !first.IsPlaying);
        world.Step();
        Assert.Equal(1, limited.PlayingCount);
        Assert.True(second.IsPlaying);
        Assert.IsType<SingleAudioPlayer>(AudioManager.Play(limited));

        var shuffleLoop = Item(AudioItem.AudioPlayMode.ShuffleLoop, Entry(Clip("a")), Entry(Clip("b")));
        shuffleLoop.maxCount = 1;
        shuffleLoop.interval = 1f;
        // ShuffleLoop is refused even on the first play. Switching the same item to SequencePick
        // then works at once, although maxCount is 1 and the interval 1 s, so the refusal used up
        // neither.
        Assert.Same(NullAudioPlayer.Instance, AudioManager.Play(shuffleLoop));
        Assert.Equal(0, shuffleLoop.PlayingCount);
        shuffleLoop.playMode = AudioItem.AudioPlayMode.SequencePick;
        Assert.IsType<SingleAudioPlayer>(AudioManager.Play(shuffleLoop));

        var silent = NullAudioPlayer.Instance;
        // NullAudioPlayer.Instance is shared by all refused plays, so it ignores a set volume;
        // otherwise one caller's change would show up for the others.
        silent.Volume = 0.2f;
        Assert.Equal(1f, silent.Volume);
        Assert.Same(NullAudioPlayer.Instance, AudioManager.Play(Item(AudioItem.AudioPlayMode.SequencePick)));
    }

    [Fact]
    public void FadesRunInRealTimeAndADelayEatsIntoTheFadeIn()
    {
        var item = Item(AudioItem.AudioPlayMode.SequencePick, Entry(Clip("a", 10f), fadeIn: 2f, fadeOut: 1f, delay: 1f));
        // With the time scale at 0 the delay, the fades and the clip must still advance, which
        // shows that they run on unscaled time.
        Time.TimeScale = 0f;
        var player = AudioManager.Play(item);
        var source = SourceOf(player);
        Assert.True(player.IsPlaying, "a delayed source counts as playing");
        // Four frames make 1 s, all of it delay: the clip is still at 0, but the 2 s fade has
        // already reached 1 / 2 = 0.5. The fade counts from the call to Play, not from the first
        // sound.
        world.Step(4);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0.5f, source.Volume, 3);
        world.Step(4);
        Assert.Equal(1f, source.Volume, 3);
        Assert.True(source.Time > 0.5f);

        player.Volume = 0.5f;
        Assert.Equal(0.5f, source.Volume, 3);
        player.Stop();
        // Two frames are half of the 1 s fade-out, so the fade factor 0.5 times the player volume
        // 0.5 gives 0.25. The player counts as playing until the fade is over.
        world.Step(2);
        Assert.Equal(0.25f, source.Volume, 3);
        Assert.True(player.IsPlaying);
        world.Step(2);
        Assert.False(player.IsPlaying);
        var wait = player.WaitFinish()!;
        Assert.False(wait.KeepWaiting);
        // The time scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void SourcesGoBackToThePoolAndAreReused()
    {
        var item = Item(AudioItem.AudioPlayMode.SequencePick, Entry(Clip("a", 0.5f)));
        var player = AudioManager.Play(item, new Vector3(1, 2, 3));
        var source = SourceOf(player);
        Assert.Equal(("item", new Vector3(1, 2, 3)), (source.GameObject.Name, source.Transform.Position));
        Assert.Same(AudioManager.Instance.Transform, source.Transform.Parent);
        world.Driver.StepUntil(() => AudioManager.Instance.PlayerCount == 0);
        Assert.Equal(("Free Audio Source", false, null), (source.GameObject.Name, source.GameObject.ActiveSelf, source.Clip));
        Assert.Equal("Audio Source Pool", source.Transform.Parent!.GameObject.Name);
        Assert.Equal(1, AudioManager.Instance.SourcePool.IdleCount);
        // This handle has finished and its source is back in the pool. Stopping it or setting its
        // volume must do no harm, because callers may keep a player longer than its sound lasts.
        player.Stop();
        player.Volume = 0.3f;
        Assert.False(player.IsPlaying);

        var follower = new GameObject("follower");
        follower.Transform.Position = new Vector3(5, 0, 0);
        var again = AudioManager.Play(item, follower.Transform);
        // The one idle source is taken again rather than a new one made, so it must be renewed
        // fully: active, and following the new transform instead of staying at (1, 2, 3).
        Assert.Same(source, SourceOf(again));
        Assert.True(source.GameObject.ActiveSelf);
        world.Step();
        Assert.Equal(new Vector3(5, 0, 0), source.Transform.Position);
        Assert.Equal(0, AudioManager.Instance.SourcePool.IdleCount);
    }

    [Fact]
    public void LoopsRepeatOneEntryOnOneSourceOrWalkSeveralFadingBeforeEachEnd()
    {
        var single = AudioManager.Play(Item(AudioItem.AudioPlayMode.SequenceLoop, Entry(Clip("a", 0.5f))));
        Assert.True(SourceOf(single).Loop);
        // Eight frames are 2 s, four times the length of the 0.5 s clip, so only a repeating
        // source can still be playing.
        world.Step(8);
        Assert.True(single.IsPlaying);
        single.Stop();

        var item = Item(AudioItem.AudioPlayMode.SequenceLoop, Entry(Clip("a", 2f), fadeOut: 1f), Entry(Clip("b", 2f), fadeOut: 1f));
        var loop = Assert.IsType<LoopAudioPlayer>(AudioManager.Play(item));
        var source = loop.Source!;
        Assert.False(source.Loop);
        var seen = new List<(string Clip, float Volume)>();
        for (int i = 0; i < 16; i++)
        {
            world.Step();
            seen.Add((source.Clip!.Name, source.Volume));
        }
        // Each 2 s clip fills eight frames of 0.25 s, so sixteen samples read eight a and then
        // eight b. Sample 2 lies before the 1 s fade-out; sample 6 is halfway through it, hence
        // 0.5.
        Assert.Equal("aaaaaaaabbbbbbbb".Select(ch => ch.ToString()), seen.Select(s => s.Clip));
        Assert.Equal(1f, seen[2].Volume, 3);
        Assert.Equal(0.5f, seen[6].Volume, 3);
        loop.Stop();
        Assert.True(loop.IsPlaying);
        world.Driver.StepUntil(() => !loop.IsPlaying, maxFrames: 8);
        world.Step();
        Assert.Null(loop.Source);
        Assert.Equal(0, item.PlayingCount);
    }

    [Fact]
    public void EntriesWithoutAClipEndAtOnceAndDoNotStallTheOtherPlayers()
    {
        var empty = AudioManager.Play(Item(AudioItem.AudioPlayMode.SequencePick, Entry(null)));
        Assert.False(empty.IsPlaying);
        var loop = Assert.IsType<LoopAudioPlayer>(AudioManager.Play(Item(AudioItem.AudioPlayMode.SequenceLoop, Entry(null), Entry(Clip("b", 5f)))));
        var follower = new GameObject("follower");
        // Started after the entries without a clip and moved after Play, this player only reaches
        // (0, 3, 0) if the update gets past the earlier players without an exception.
        var behind = AudioManager.Play(Item(AudioItem.AudioPlayMode.SequencePick, Entry(Clip("c", 5f))), follower.Transform);
        follower.Transform.Position = new Vector3(0, 3, 0);
        world.Step(2);
        Assert.Empty(world.Errors);
        Assert.Equal(1, loop.CurrentIndex);
        Assert.Equal(new Vector3(0, 3, 0), SourceOf(behind).Transform.Position);
        // The loop, which moved on to its second entry, and the following player remain; the
        // player without a clip is no longer counted.
        Assert.Equal(2, AudioManager.Instance.PlayerCount);
    }

    [Fact]
    public void AnAreaPlaysFromThePointOfItsNearestBoxToTheListener()
    {
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(10, 0, 0);
        var area = new GameObject("area");
        var near = area.AddComponent<BoxCollider>();
        near.Center = new Vector3(6, 0, 0);
        near.Size = new Vector3(2, 2, 2);
        var far = area.AddComponent<BoxCollider>();
        far.Center = new Vector3(-6, 0, 0);
        far.Size = new Vector3(2, 2, 2);
        // The area is inactive while AreaAudio is added, so that audioItem is set before the
        // component first becomes active.
        area.SetActive(false);
        var audio = area.AddComponent<AreaAudio>();
        audio.audioItem = Item(AudioItem.AudioPlayMode.SequenceLoop, Entry(Clip("wind", 5f)));
        area.SetActive(true);
        world.Step(2);
        // The near box covers x from 5 to 7, so its closest point to the listener at x = 10 is 7.
        // After the move the far box, x from -7 to -5 and y from -1 to 1, gives (-7, 1, 0).
        Assert.Equal(new Vector3(7, 0, 0), audio.SourceAnchor!.Position);
        Assert.Equal(1, AudioManager.Instance.PlayerCount);

        ears.Transform.Position = new Vector3(-10, 1, 0);
        world.Step(2);
        Assert.Equal(new Vector3(-7, 1, 0), audio.SourceAnchor.Position);
        area.SetActive(false);
        world.Step(2);
        Assert.Equal(0, AudioManager.Instance.PlayerCount);
    }
}
