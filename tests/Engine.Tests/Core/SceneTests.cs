/*
 * Checks loading, unloading and lookup of scenes through the static SceneManager. The constructor
 * installs four scene definitions and turns the manager's events into strings in _events, while
 * Recorder components journal what happens to the objects inside. Load and unload calls are
 * requests: tests make them, call Step once, and then look at the result. Where only later effects
 * matter, _events or the journal is emptied just before the call being tested.
 */
using Engine.Core;
using Engine.Scenes;
using TestKit;

namespace Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly List<string> _events = new();

    public SceneTests()
    {
        // The journal is static and may still hold entries from an earlier test.
        Recorder.Journal.Clear();
        // A scene's position here is its build index, so Boot is 0 and Broken is 3. Broken creates
        // an object before it throws, which gives the failure test something that must be cleaned
        // up.
        SceneManager.SetBuildList([
            new SceneDefinition("Boot", s => Build("boot")),
            new SceneDefinition("Level", s => Build("level")),
            new SceneDefinition("Extra", s => Build("extra")),
            new SceneDefinition("Broken", s => { Build("broken"); throw new InvalidOperationException("bad scene"); }),
        ]);
        SceneManager.SceneLoaded += (s, m) => _events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
        SceneManager.ActiveSceneChanged += (a, b) => _events.Add($"active {a.Name}->{b.Name}");
    }

    public void Dispose() => _driver.Dispose();

    private static void Build(string label)
    {
        var go = new GameObject(label);
        // The label is set after AddComponent returns, yet the tests expect "boot.Awake": objects
        // built during a load wake after the build delegate has finished.
        go.AddComponent<Recorder>().Label = label;
    }

    [Fact]
    public void ASingleLoadTakesEffectNextFrameAndReplacesTheLoadedScenes()
    {
        SceneManager.LoadScene(0);
        // The request alone changes nothing; the old scene stays active until the step.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name);
        _driver.Step();
        Assert.Equal(["unloaded Untitled", "active Untitled->Boot", "loaded Boot Single"], _events);
        Assert.Equal("Boot", SceneManager.GetActiveScene().Name);
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
        Assert.NotNull(GameObject.Find("boot"));

        // Kept from before the next load to show that a handle to a replaced scene turns invalid.
        var boot = SceneManager.GetActiveScene();
        _events.Clear();
        SceneManager.LoadScene("Level");
        _driver.Step();
        Assert.Equal(["unloaded Boot", "active Boot->Level", "loaded Level Single"], _events);
        Assert.False(boot.IsValid);
        Assert.Null(GameObject.Find("boot"));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void ObjectsOfALoadedSceneWakeBeforeTheLoadedEventAndStartInTheFrame()
    {
        // Writes into the same journal as the Recorder, which places the event among the
        // callbacks.
        SceneManager.SceneLoaded += (s, m) => Recorder.Journal.Add("event");
        SceneManager.LoadScene("Boot");
        _driver.Step();
        // Fixed updates are filtered out because their number in a frame is not what this order
        // check is about.
        Assert.Equal(["boot.Awake", "boot.OnEnable", "event", "boot.Start", "boot.Update", "boot.LateUpdate"],
            Recorder.Take().Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void AdditiveLoadsKeepTheOthersAndAsyncUnloadDestroysTheSceneObjects()
    {
        SceneManager.LoadScene("Boot");
        _driver.Step();
        var op = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive)!;
        Assert.False(op.IsDone);
        _driver.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load does not take over as active scene; Boot keeps that role.
        Assert.Equal("Boot", SceneManager.GetActiveScene().Name);
        var extra = SceneManager.GetSceneByName("Extra");
        Assert.Equal(1, extra.RootCount);

        // Clears what the two loads produced, so the matches below can come from the unload alone.
        _events.Clear();
        Recorder.Take();
        var unload = SceneManager.UnloadSceneAsync(extra)!;
        _driver.Step();
        Assert.True(unload.IsDone);
        Assert.Contains("unloaded Extra", _events);
        Assert.Contains("extra.OnDestroy", Recorder.Take());
        Assert.Null(GameObject.Find("extra"));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void PersistentObjectsSurviveSingleLoads()
    {
        SceneManager.LoadScene("Boot");
        _driver.Step();
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Recorder>().Label = "keeper";
        // Moves the object out of Boot into the scene named "Persistent", which the single load of
        // Level does not unload.
        EngineObject.KeepAcrossSceneLoads(keeper);
        Recorder.Take();
        SceneManager.LoadScene("Level");
        _driver.Step();
        Assert.False(keeper == null);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.DoesNotContain("keeper.OnDestroy", Recorder.Take());
        Assert.Equal("Persistent", keeper.Scene.Name);
    }

    [Fact]
    public void AFailingBuildLeavesAnEmptySceneAndReportsTheError()
    {
        var op = SceneManager.LoadSceneAsync("Broken")!;
        _driver.Step();
        Assert.True(op.IsDone);
        Assert.Contains("bad scene", op.Error);
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
        // The object existed before the exception, so finding none shows that the half-built
        // content was removed.
        Assert.Null(GameObject.Find("broken"));
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAnError()
    {
        // One miss by name and one by index, 17 being outside 0 to 3. Each returns null instead of
        // an operation and logs one error, hence the count of 2.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Null(SceneManager.LoadSceneAsync(17));
        Assert.Equal(2, _driver.Errors.Count());
    }

    [Fact]
    public void StartupHooksRunOnceAfterTheFirstSceneHasLoaded()
    {
        int runs = 0;
        _driver.World.AddStartupHook(() => runs++);
        _driver.Step();
        // A frame with no load does not trigger the hook, even though an untitled scene is active.
        Assert.Equal(0, runs);
        SceneManager.LoadScene("Boot");
        _driver.Step();
        SceneManager.LoadScene("Level");
        _driver.Step();
        // Still 1 after the second load, so the hook was used up by the first.
        Assert.Equal(1, runs);
    }

    private sealed class Source : ISceneSource
    {
        /// <summary>
        /// Answers to the bare name alone, so the test passes only if the manager strips folder and
        /// extension before asking.
        /// </summary>
        public SceneDefinition? FindScene(string name) => name == "FromBundle" ? new SceneDefinition(name, _ => Build("bundled")) : null;
    }

    [Fact]
    public void SceneSourcesProvideScenesByBareName()
    {
        SceneManager.AddSceneSource(new Source());
        SceneManager.LoadScene("Assets/Levels/FromBundle.scene", LoadSceneMode.Additive);
        _driver.Step();
        Assert.NotNull(GameObject.Find("bundled"));
        // Scenes from a source have no place in the build list and report index -1.
        Assert.Equal(-1, SceneManager.GetSceneByName("FromBundle").BuildIndex);
    }
}
