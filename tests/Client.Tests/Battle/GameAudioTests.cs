/*
 * Tests the sound front end and its components without real loading. The constructor replaces the
 * front end's loadByPath with a function that stores each request in pending, and Answer later
 * completes one of them by path. A test can therefore finish loads in any order, fail them, or
 * change flags and handles while they are under way. An empty pending list shows that a request
 * was dropped before it reached the loader.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Tavrin;
using Front = Game.AudioManager;

namespace Client.Tests.Battle;

/// <summary>The game's sound front end: music superseding, flags, handles and the sound components.</summary>
public sealed class GameAudioTests : IDisposable
{
    private readonly EngineWorld world = new(frameTime: 0.1f);
    private readonly Front front;
    private readonly List<(string Path, Action<object?, string?> Answer)> pending = new();

    public GameAudioTests()
    {
        front = new GameObject("audio").AddComponent<Front>();
        front.loadByPath = (path, _, answer) => pending.Add((path, answer));
    }

    public void Dispose() => world.Dispose();

    private static AudioItem Item(string name) => new()
    {
        Name = name,
        subItems = [new AudioSubItem { audioClip = AudioClip.Create(name, 1, 1000, new float[5000]), weight = 1 }],
    };

    private void Answer(string path, object? obj, string? error = null)
    {
        // Takes the oldest request for the path. A path that was never requested gives index -1,
        // and the next line throws, which fails the test.
        int i = pending.FindIndex(p => p.Path == path);
        var (_, answer) = pending[i];
        // Removed before the callback runs, so a load started from inside it can add to the list
        // without disturbing this index.
        pending.RemoveAt(i);
        answer(obj, error);
    }

    [Fact]
    public void OnlyTheLatestMusicRequestPlaysWhicheverLoadArrivesFirst()
    {
        front.PlayBg("a");
        front.PlayBg("b");
        Answer("b", Item("b"));
        var b = front.bgPlayer;
        Assert.NotNull(b);
        // The request for "a" was overtaken by "b", so its late result must not replace the
        // player.
        Answer("a", Item("a"));
        Assert.Same(b, front.bgPlayer);

        // An early stop does not cancel a load on its way.
        front.PlayBg("c");
        front.StopBg();
        Assert.Null(front.bgPlayer);
        Answer("c", Item("c"));
        Assert.NotNull(front.bgPlayer);
        // The player of "b" has been stopped, so the two pieces do not sound together.
        Assert.False(b!.IsPlaying);

        front.PlayBg("d");
        Answer("d", null, "no such bundle");
        Assert.Contains("PlayBg ERROR Path=d,error=no such bundle", world.Errors);
    }

    [Fact]
    public void FlagsDropRequestsAndCallOnlyTheirOwnListeners()
    {
        var heard = new List<string>();
        // Registered first on purpose: the next listener must still hear both changes although
        // this one throws.
        front.OnBgFlagChange += _ => throw new InvalidOperationException("a failing listener");
        front.OnBgFlagChange += v => heard.Add("bg " + v);
        front.OnEffectFlagChange += v => heard.Add("fx " + v);
        front.BgFlag = false;
        front.PlayBg("a");
        Assert.Empty(pending);
        front.BgFlag = true;
        // Setting the value it already has raises no event, so heard gets one "bg True". Turning
        // music back on does not replay the dropped request either.
        front.BgFlag = true;
        Assert.Null(front.bgPlayer);
        Assert.Equal(["bg False", "bg True"], heard);

        front.PlayEffect("e");
        // The effect was requested while the flag was on. The flag is checked again when the load
        // arrives, so no player is created.
        front.EffectFlag = false;
        Answer("e", Item("e"));
        Assert.Equal(0, Tavrin.AudioManager.Instance.PlayerCount);
        Assert.Equal(["bg False", "bg True", "fx False"], heard);
    }

    [Fact]
    public void AHandleStoppedWhileLoadingNeverStarts()
    {
        var early = front.PlayEffectHandle("x");
        early.StopEffect();
        Answer("x", Item("x"));
        // With the stop recorded before the load ended, the handle never receives a player.
        Assert.Null(early.AP);

        front.EffectVolume = 0.5f;
        var late = front.PlayEffectHandle3D("y", new GameObject("at").Transform);
        Answer("y", Item("y"));
        Assert.NotNull(late.AP);
        Assert.Equal(0.5f, late.AP!.Volume);
        late.StopEffect();
        // IsStop stays false when a player already exists; here the stop shows on the player
        // itself, checked one frame later.
        Assert.False(late.IsStop);
        world.Step();
        Assert.False(late.AP.IsPlaying);
    }

    [Fact]
    public void TheComponentsPlayTheirPathsAndSkipWithoutTheFrontEnd()
    {
        var go = new GameObject("button");
        // The object is inactive while the paths are filled in, so enabling it later finds
        // enableAudio set and asks for "in".
        go.SetActive(false);
        var onOff = go.AddComponent<Game.AudioEnablePlay>();
        onOff.enableAudio = "in";
        onOff.disableAudio = "out";
        var toggle = go.AddComponent<Toggle>();
        var toggled = go.AddComponent<Game.AudioTogglePlay>();
        toggled.onAudio = "on";
        var click = go.AddComponent<Game.AudioEventClick>();
        click.audioPath = "click";
        go.SetActive(true);
        // The toggle starts off. The first flip asks for "on"; the second asks for nothing, since
        // only onAudio was given.
        toggle.isOn = !toggle.isOn;
        toggle.isOn = !toggle.isOn;
        click.OnPointerClick(new PointerEventData(null) { pointerPress = go });
        // Without a pointerPress object the click is ignored, so "click" appears once.
        click.OnPointerClick(new PointerEventData(null));
        go.SetActive(false);
        Assert.False(toggle.isOn);
        Assert.Equal(["in", "on", "click", "out"], pending.Select(p => p.Path));

        pending.Clear();
        // Destroyed at once, so the same actions now run with no front end and must neither load
        // nor throw.
        GameObject.DestroyImmediate(front.GameObject);
        go.SetActive(true);
        toggle.isOn = !toggle.isOn;
        click.OnPointerClick(new PointerEventData(null) { pointerPress = go });
        Assert.Empty(pending);
    }
}
