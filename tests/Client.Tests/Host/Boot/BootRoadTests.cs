/*
 * Boots the sample game from its packed files and checks the way from the boot scene to running
 * Lua. One test follows the normal boot, one gives the boot component a missing level, and one
 * places loose Lua files over a bundled script. HostRoad supplies the world, folders and build
 * list, and its logs and Lua globals show how far each boot got.
 */
using TestKit;
using Scene = Engine.Scenes.Scene;
using SceneManager = Engine.Scenes.SceneManager;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Game;
using Tavrin;

namespace Client.Tests.Host.Boot;

public sealed class BootRoadTests : IDisposable
{
    private readonly HostRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void TheBootSceneLoadsTheFirstLevelWhoseEntryScriptBuildsMovingShapes()
    {
        road.BootIntoFirstLevel();

        // The first level stays loaded; the walkable world's first scene becomes active once it loads.
        Assert.True(SceneManager.GetSceneByName("FirstLevel").IsLoaded);
        // Which scene is active depends on how far the second load has come, so both names are
        // accepted.
        Assert.Contains(SceneManager.GetActiveScene().Name, new[] { "FirstLevel", "Meadow" });
        Assert.Null(GameObject.Find("GameStart"));
        Assert.True(AssetManager.IgnoreHashCheck);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.NotNull(GameObject.Find("GameManager")!.GetComponent<NetworkManager>());
        // Lua numbers arrive as double, hence 3.0 and not 3.
        Assert.Equal(3.0, road.LuaGlobal("SampleGame.movers"));
        Assert.Equal(true, road.LuaGlobal("SampleGame.spinner"));
        Assert.Equal(["lua/engine", "lua/game"], LuaManager.Singleton()!.LuaBundleList!);

        var orbiter = GameObject.Find("Orbiter 1")!;
        Vector3 before = orbiter.Transform.Position;
        road.Step(5);
        Assert.NotEqual(before, orbiter.Transform.Position);
        Assert.Contains(road.Logs, l => l == "sample: entry script ran, 3 shapes orbit the centre");
        Assert.DoesNotContain(road.Logs, l => l.Contains("Load lua file failed"));
        // Without a sample server running the game logs its refused connect; nothing else may fail.
        Assert.DoesNotContain(road.World.Errors, e => !SampleLogs.IsServerAbsence(e));
    }

    [Fact]
    public void AFirstLevelMissingFromThePackedFilesIsLoggedAndTheBootSceneStays()
    {
        road.UseBootBuildList();
        // Point the boot component at a level the packed files lack before its first frame runs.
        void Retarget(Scene scene, LoadSceneMode mode)
        {
            var start = GameObject.Find("GameStart")?.GetComponent<GameStart>();
            if (start is null) return;
            start.firstLevelBundleName = "levels/none";
            start.firstLevelAssetName = "None";
        }
        // Subscribed before the load so that the handler sees the boot scene arrive; other scenes
        // have no GameStart and pass through it untouched.
        SceneManager.SceneLoaded += Retarget;
        SceneManager.LoadScene(0);
        // The spelling "Fist" has to match the logged text exactly.
        road.StepUntil(() => road.Logs.Any(l => l.StartsWith("Load Fist Level Error!=>", StringComparison.Ordinal)));
        SceneManager.SceneLoaded -= Retarget;
        road.Step(3);
        Assert.Equal("Start", SceneManager.GetActiveScene().Name);
        // Scripting must still be off, since no level was loaded to start it.
        Assert.False(LuaManager.Enable);
    }

    /// <summary>
    /// The last case writes both files and shows the order of precedence: the persistent folder
    /// beats the packed one.
    /// </summary>
    [Theory]
    [InlineData(true, false, "persistent")]
    [InlineData(false, true, "packed")]
    [InlineData(true, true, "persistent")]
    public void ExternalLuaOverridesWinOverTheBundles(bool persistent, bool packed, string winner)
    {
        // The stub offers New and Step so that its callers keep working, and sets a global naming
        // its folder. The name goes in with Replace because string.Format would fail on the Lua
        // table braces.
        const string script = "OrbiterFrom = '{0}'\nreturn { New = function() return { Step = function() end } end }";
        string persistentPath = Path.Combine(Application.PersistentDataPath, "ExternalLua", "game", "orbiter.lua");
        string packedPath = Path.Combine(Application.PackedFilesPath, "ExternalLua", "game", "orbiter.lua");
        foreach (var (use, path, name) in new[] { (persistent, persistentPath, "persistent"), (packed, packedPath, "packed") })
        {
            if (!use) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, script.Replace("{0}", name));
        }

        // The override files must be on disk before the boot, which is when the script gets
        // loaded.
        road.UseBootBuildList();
        SceneManager.LoadScene(0);
        road.StepUntil(() => LuaManager.Enable && road.LuaGlobal("SampleGame.frames") is double);

        Assert.Equal(winner, road.LuaGlobal("OrbiterFrom"));
        var line = winner == "persistent" ? "Find External Lua:" + persistentPath : "Find STREAM External Lua:" + packedPath;
        Assert.Contains(road.Logs, l => l == line);
    }
}
