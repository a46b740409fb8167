/*
 * Drives scene loading from packed bundles to visible levels. A SceneResMap names the levels of
 * each scene; LoadScene fetches the main and important ones, answers through its callback, and
 * then brings in the unimportant ones. Levels of a scene that is left go to LevelPool, where a
 * count limit and a cache time decide whether they stay loaded but hidden or are disposed. The
 * tests step the road by hand and read answers, visibility, load state and bundle retains. The
 * pool, the AsyncQueue and the manager's events are static, so they are cleared before and after
 * each test.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Serialization;
using Game;
using Tavrin;
using EngineSceneManager = Engine.Scenes.SceneManager;
using GameSceneManager = Game.SceneManager;

namespace Client.Tests.SceneRender;

public sealed class SceneRoadTests : IDisposable
{
    private readonly BundleRoad road;
    private readonly GameSceneManager manager;
    /// <summary>
    /// Answers in order of arrival, as "scene:error"; nothing after the colon means success.
    /// </summary>
    private readonly List<string> done = new();

    public SceneRoadTests()
    {
        // The Hut level names Game.LevelStrategy in its document, so the game's assembly is
        // allowed before any level is read.
        AuthoredTypes.Allow(typeof(LevelStrategy).Assembly);
        LevelPool.Forget();
        AsyncQueue.Reset();
        GameSceneManager.OnLevelLoaded = null;
        GameSceneManager.OnLevelUnloaded = null;
        road = new BundleRoad(Pack(), frameTime: 0.25f);
        road.InstallLocal();
        var map = new SceneResMap();
        // Main and important levels must be in before the callback; Wood and Lake follow after it.
        map.data["Town"] = new SceneResMap.Data { main = "Town", important = ["Market"], unimportant = ["Wood", "Lake"] };
        map.data["Field"] = new SceneResMap.Data { main = "Field", important = ["Cave"] };
        // Pack makes no bundle for Missing. It stands before Cave so that a failure in the middle
        // of the list can be seen not to stop the levels after it.
        map.data["Broken"] = new SceneResMap.Data { main = "Field", important = ["Missing", "Cave"] };
        map.data["Short"] = new SceneResMap.Data { main = "Hut" };
        map.data["Rotten"] = new SceneResMap.Data { main = "Field", important = ["Spoilt"] };
        // Cache count type to the number of levels kept: type 1 keeps four, type 2 none. Type 7,
        // used in one test, is left out.
        var counts = new Vitrel.IntIntSerializeDic { [1] = 4, [2] = 0 };
        manager = new GameObject("scenes").AddComponent<GameSceneManager>();
        manager.Configure(map, counts);
        manager.DefaultCacheCountType = 1;
        // In seconds, and far longer than the tests run, so levels expire only where a test or a
        // level's strategy sets a shorter time.
        manager.DefaultLevelCacheTime = 60;
    }

    public void Dispose()
    {
        // Cleared before the road goes, so that a level unloaded during teardown calls no handler
        // of the finished test.
        GameSceneManager.OnLevelLoaded = null;
        GameSceneManager.OnLevelUnloaded = null;
        road.Dispose();
        LevelPool.Forget();
        AsyncQueue.Reset();
    }

    private static PackInput Pack()
    {
        var pack = new PackInput { Version = "1" };
        // Bundle names are in lower case while the scene file keeps its capitals. Each level holds
        // a single root object, such as TownRoot, which Shown looks for.
        foreach (var name in new[] { "Town", "Market", "Wood", "Lake", "Field", "Cave" })
            pack.AddBundle("levels/" + name.ToLowerInvariant())
                .Add($"levels/{name}.scene", $$"""{"formatVersion": 1, "objects": [{"name": "{{name}}Root"}]}""");
        // Level documents that open but can't be read: the engine leaves such a scene empty.
        pack.AddBundle("levels/spoilt").Add("levels/Spoilt.scene", """{"formatVersion": 99, "objects": 7}""");
        // Hut carries its own strategy with a release time of 3 s, to be set against the manager's
        // default.
        pack.AddBundle("levels/hut").Add("levels/Hut.scene", """
            {"formatVersion": 1, "objects": [{"name": "HutRoot", "components": [
              {"type": "Game.LevelStrategy", "fields": {"AutoReleaseTime": 3, "MaxCacheCountType": 1}}]}]}
            """);
        return pack;
    }

    private void Load(string scene) => manager.LoadScene(scene, e => done.Add(scene + ":" + e));

    /// <summary>
    /// Waits for one answer more than there were, so earlier entries in done can't end the wait too
    /// soon. A failed load ends it as well, since errors are answers too.
    /// </summary>
    private void LoadAndWait(string scene)
    {
        int before = done.Count;
        Load(scene);
        road.StepUntil(() => done.Count > before);
    }

    /// <summary>
    /// False for a level that is cached and hidden as well as for one that is not loaded; together
    /// with Loaded it tells the two apart.
    /// </summary>
    private static bool Shown(string root) => GameObject.Find(root + "Root") is not null;

    private static bool Loaded(string level) => EngineSceneManager.GetSceneByName(level).IsLoaded;

    /// <summary>
    /// Gives -1 when the registry has no record, so a 0 means that the bundle is known and its
    /// retains have been given back.
    /// </summary>
    private static int BundleRefs(string level) => AssetManager.Registry.FindRecord("levels/" + level.ToLowerInvariant())?.RefCount ?? -1;

    [Fact]
    public void AScenesLevelsLoadThenItsUnimportantOnesOneAtATimeAndTheBundleRetainsAreGivenBack()
    {
        Load("Town");
        Assert.Empty(done);
        road.StepUntil(() => done.Count > 0);
        Assert.Equal(["Town:"], done);
        Assert.True(Shown("Town") && Shown("Market"));
        Assert.Equal("Town", EngineSceneManager.GetActiveScene().Name);
        // The retain is needed only while the level loads: it is back at 0 although the level is
        // on show.
        Assert.Equal(0, BundleRefs("Town"));
        Assert.Equal(0, BundleRefs("Market"));
        Assert.False(Loaded("Wood"));

        // Lake must still be absent when Wood arrives, which shows that the unimportant levels
        // load one after another.
        road.StepUntil(() => Loaded("Wood"));
        Assert.False(Loaded("Lake"));
        road.StepUntil(() => Loaded("Lake"));
        Assert.Equal(4, manager.CurrentScene!.Levels.Count);
    }

    [Fact]
    public void ALeftScenesLevelsAreCachedHiddenAndARevisitWithinTheCacheTimeCompletesAtOnce()
    {
        LoadAndWait("Town");
        // Lake is the last of Town's levels to load; waiting for it puts all four in the cache
        // when Field takes over.
        road.StepUntil(() => Loaded("Lake"));
        LoadAndWait("Field");
        Assert.True(Shown("Field") && Shown("Cave"));
        Assert.False(Shown("Town"));
        Assert.True(Loaded("Town") && Loaded("Market"));

        // Four of type 1 fit: Town, Market, Wood, Lake stay; the revisit answers inside the call.
        Load("Town");
        // Read without a step in between, so the answer must have come inside the call.
        Assert.Equal("Town:", done[^1]);
        Assert.True(Shown("Town") && Shown("Market"));
        Assert.False(Shown("Field"));
        Assert.Equal("Town", EngineSceneManager.GetActiveScene().Name);
        // The cached unimportant levels are not shown by the call itself but over the next frames.
        road.Step(4);
        Assert.True(Shown("Wood") && Shown("Lake"));

        // The cache keeps four: leaving Town again drops the oldest of Field and Cave when Town's four arrive.
        LoadAndWait("Field");
        Assert.Equal(4, LevelPool.Singleton().CachedCount);
    }

    [Fact]
    public void CachedLevelsAreDroppedAfterTheCacheTimeAndARevisitLoadsAgain()
    {
        manager.DefaultLevelCacheTime = 5;
        LoadAndWait("Field");
        // Leaving Field puts it in the cache and starts its 5 s there.
        LoadAndWait("Short");
        Assert.True(Loaded("Field"));
        road.Step(16, 0.25f); // 4 s
        Assert.True(Loaded("Field"));
        road.Step(8, 0.25f);  // 6 s
        // Gives the unload, which takes frames of its own, time to finish.
        road.Step(2);
        Assert.False(Loaded("Field"));
        Assert.False(LevelPool.Singleton().IsCached("Field"));

        int before = done.Count;
        Load("Field");
        // Nothing is cached any more, so this call can't answer at once as a cached revisit does.
        Assert.Equal(before, done.Count);
        road.StepUntil(() => done.Count > before);
        Assert.True(Shown("Field"));
    }

    [Fact]
    public void ALevelsOwnStrategyTimeRulesItsCacheTime()
    {
        LoadAndWait("Short");
        road.Step(2);
        LoadAndWait("Field");
        Assert.True(Loaded("Hut"));
        // Fourteen steps of 0.25 s make 3.5 s, past the strategy's 3 but far below the default of
        // 60.
        road.Step(14, 0.25f); // the strategy's 3 s
        road.Step(2);
        Assert.False(Loaded("Hut"));
        // Field is the current scene, and a level in use is not counted as cached.
        Assert.True(LevelPool.Singleton().IsCached("Field") == false);
    }

    [Fact]
    public void ATypeThatKeepsNothingOrNoCacheTimeDisposesReleasedLevels()
    {
        // Type 2 keeps no levels, so Field is disposed on leaving in spite of the 60 s cache time.
        manager.DefaultCacheCountType = 2;
        LoadAndWait("Field");
        LoadAndWait("Short");
        road.Step(2);
        Assert.False(Loaded("Field"));

        manager.DefaultCacheCountType = 1;
        // Now the count would allow four, but a cache time of zero disposes the level all the
        // same.
        manager.DefaultLevelCacheTime = 0;
        LoadAndWait("Field");
        LoadAndWait("Short");
        road.Step(2);
        Assert.False(Loaded("Field"));
        Assert.Equal(0, LevelPool.Singleton().CachedCount);

        manager.DefaultCacheCountType = 7;
        // A type without an entry counts as zero and is logged.
        Assert.Equal(0, GameSceneManager.GetMaxCacheCount(7));
        Assert.Contains(road.World.Driver.Logs, l => l.Message.Contains("Un configed max cache count type:7"));
    }

    [Fact]
    public void AMissingLevelBundleIsTheScenesErrorTheOthersStayAndARevisitTriesItAgain()
    {
        LoadAndWait("Broken");
        Assert.Equal("Broken:SyncSceneLoader::Scene bundle load failed:Missing", done[^1]);
        // Cave comes after Missing in the list and is shown all the same.
        Assert.True(Shown("Field") && Shown("Cave"));
        LoadAndWait("Town");
        // Only the level that loaded goes into the cache; the failed one does not.
        Assert.False(LevelPool.Singleton().IsCached("Missing"));
        Assert.True(LevelPool.Singleton().IsCached("Field"));
        LoadAndWait("Broken");
        Assert.Equal("Broken:SyncSceneLoader::Scene bundle load failed:Missing", done[^1]);
    }

    [Fact]
    public void ALevelWhoseSceneCanNotBeReadIsAFailedLevelNotAnEmptyLoadedOne()
    {
        LoadAndWait("Rotten");
        // Only the start is compared, because the reader's own message follows it.
        Assert.StartsWith("Rotten:SyncSceneLoader::Scene load failed:Spoilt.Error:", done[^1]);
        Assert.True(Shown("Field"));
        // The failed level stays in the scene's list, marked as not loaded.
        var spoilt = manager.CurrentScene!.Levels.Single(l => l.Name == "Spoilt");
        Assert.False(spoilt.IsLoaded);
        road.Step(2);
        Assert.False(Loaded("Spoilt"));
        Assert.Equal(0, BundleRefs("Spoilt"));

        // Leaving the scene disposes the failed level rather than caching it; a revisit tries again.
        LoadAndWait("Town");
        Assert.False(LevelPool.Singleton().IsCached("Spoilt"));
        LoadAndWait("Rotten");
        Assert.StartsWith("Rotten:SyncSceneLoader::Scene load failed:Spoilt", done[^1]);
    }

    [Fact]
    public void AMissingSceneNameAnswersAtOnceAndChangesNothing()
    {
        LoadAndWait("Field");
        var current = manager.CurrentScene;
        Load("Nowhere");
        // No step lies between the call and this check: an unknown name is answered inside the
        // call, and the current scene stays.
        Assert.Equal("Nowhere:scene not exist!Nowhere", done[^1]);
        Assert.Same(current, manager.CurrentScene);
        Assert.Null(manager.GetSceneResData("Nowhere"));
        Assert.Equal("Cave", manager.GetSceneResData("Field")!.important[0]);
    }

    [Fact]
    public void AnAbandonedLoadNeverCallsBackAndItsStillLoadingLevelsAreHandedOutOnlyWhenLoaded()
    {
        // Three calls without a step, so each one replaces a load that has not finished.
        Load("Field");
        Load("Town");
        Load("Field");
        // Field's levels were still loading when Town abandoned them: the third call waits for them.
        Assert.Empty(done);
        road.StepUntil(() => done.Count > 0);
        // A late answer from one of the abandoned calls would turn up in these steps.
        road.Step(3);
        // Field was asked for twice but answers once: the first call's callback is dropped, and so
        // is Town's.
        Assert.Equal(["Field:"], done);
        Assert.True(Shown("Field") && Shown("Cave"));
        Assert.Equal("Field", EngineSceneManager.GetActiveScene().Name);
        // Town's levels finished loading hidden in the cache, and their retains were given back.
        road.StepUntil(() => Loaded("Town") && Loaded("Market"));
        Assert.False(Shown("Town"));
        Assert.Equal(0, BundleRefs("Town"));
        // Town was abandoned before the turn of its unimportant levels came, so Wood was never
        // started.
        Assert.False(Loaded("Wood"));
    }

    [Fact]
    public void ScriptErrorsInTheEventsAndTheCallbackAreLoggedAndTheRoadGoesOn()
    {
        var seen = new List<string>();
        // The name is noted before the throw, so seen lists each level although its handler fails.
        GameSceneManager.OnLevelLoaded = s => { seen.Add(s.Name); throw new InvalidOperationException("handler broke"); };
        GameSceneManager.OnLevelUnloaded = s => seen.Add("-" + s.Name);
        manager.LoadScene("Town", _ => throw new InvalidOperationException("callback broke"));
        // Lake is the last level to load; reaching it shows that neither exception cut the chain
        // short.
        road.StepUntil(() => Loaded("Lake"));
        Assert.Equal("Town", EngineSceneManager.GetActiveScene().Name);
        Assert.Equal(["Town", "Market", "Wood", "Lake"], seen);
        Assert.Contains(road.Logged, l => l.Contains("handler broke"));
        Assert.Contains(road.Logged, l => l.Contains("callback broke"));

        // With no cache time, leaving Town disposes its levels, which raises the unload event
        // noted as "-Town".
        manager.DefaultLevelCacheTime = 0;
        LoadAndWait("Field");
        road.Step(2);
        Assert.Contains("-Town", seen);
    }

    [Fact]
    public void WaitersOfOneSceneNameQueueUp()
    {
        var got = new List<string>();
        SceneEventListener.WaitSceneLoad("Field", _ => got.Add("first"));
        SceneEventListener.WaitSceneLoad("Field", _ => got.Add("second"));
        // The scene is loaded past the manager, through the engine, so its bundle has to be in
        // memory first.
        AssetManager.LoadBundleSync("levels/field");
        EngineSceneManager.LoadScene("Field", Engine.Scenes.LoadSceneMode.Additive);
        road.Step();
        // One load serves one waiter, the oldest; the second stays queued until the scene is
        // loaded again.
        Assert.Equal(["first"], got);
        EngineSceneManager.LoadScene("Field", Engine.Scenes.LoadSceneMode.Additive);
        road.Step();
        Assert.Equal(["first", "second"], got);
    }

    [Fact]
    public void TagLookupsAndTaggedRenderersOfALevel()
    {
        LoadAndWait("Field");
        var root = GameObject.Find("FieldRoot")!;
        root.Tag = "Marked";
        var child = new GameObject("child");
        // Parenting under FieldRoot brings the child into Field's scene, where the tag search for
        // renderers has to find it below the root.
        child.Transform.SetParent(root.Transform);
        child.Tag = "Marked";
        var renderer = child.AddComponent<Engine.Rendering.MeshRenderer>();
        Assert.Same(root, GameSceneManager.FindGameObjectWithTag("Marked"));
        GameSceneManager.SetLevelTagRendererEnabled(EngineSceneManager.GetSceneByName("Field"), "Marked", false);
        Assert.False(renderer.Enabled);
        Assert.Null(GameSceneManager.FindGameObjectWithTag("Nothing"));
    }

    [Fact]
    public void ScriptsReachTheRoadThroughTheSingleton()
    {
        using var lua = new Engine.Scripting.LuaState();
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        // Both assemblies are bound before the script runs, since it names Game.SceneManager
        // directly.
        lua.BindAssembly(ClientAssembly.Assembly);
        // The script reads CurrentScene right after LoadScene, while the load is still running, so
        // current is nil there and set only later. Its important[1] is the first entry, the one C#
        // reads at index 0.
        lua.DoString("""
            local m = Game.SceneManager.Singleton()
            m.DefaultLevelCacheTime = 9
            main = m:GetSceneResData('Field').main
            important = m:GetSceneResData('Field').important[1]
            missing = m:GetSceneResData('Nowhere')
            Game.SceneManager.OnLevelLoaded = function(scene) loaded = scene.Name end
            m:LoadScene('Field', function(e) result = e end)
            current = m.CurrentScene
            """);
        // The callback passes an empty string on success, which is not null and so ends the wait.
        road.StepUntil(() => lua["result"] is not null);
        Assert.Equal(9, manager.DefaultLevelCacheTime);
        Assert.Equal(("Field", "Cave", null), (lua["main"], lua["important"], lua["missing"]));
        Assert.Equal("", lua["result"]);
        // The handler overwrites loaded for each level, so the last one, Cave, remains after
        // Field.
        Assert.Equal("Cave", lua["loaded"]);
        Assert.Null(lua["current"]);
        Assert.Equal(true, lua.DoString("return Game.SceneManager.Singleton().CurrentScene ~= nil")[0]);
        // The handler belongs to the Lua state, which is disposed when the method ends and thus
        // before Dispose clears the events.
        GameSceneManager.OnLevelLoaded = null;
    }
}
