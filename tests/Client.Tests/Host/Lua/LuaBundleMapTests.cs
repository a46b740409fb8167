/*
 * Builds a small pack of Lua bundles and checks how the script map leads from a script name to the
 * bundle that holds it. Pack lays out the bundles, Open installs the manifest and has the manager
 * read the map, and the tests then load scripts through DoFile, require or the loader itself. They
 * also cover malformed maps, a missing map and script names that point outside the script folder.
 */
using ContentBuilder;
using Client.Tests.Host.Boot;
using Engine.Core;
using Engine.Scripting;
using Game;
using Tavrin;

namespace Client.Tests.Host.Lua;

/// <summary>The Lua file reader and the bundle map over a built pack and a real Lua state.</summary>
public sealed class LuaBundleMapTests
{
    private const string Prefix = "Assets/Game/LuaBundles/LuaBundleJit/";

    private static PackInput Pack(string? mapJson)
    {
        var pack = new PackInput { Version = "1.0" };
        // A null map leaves the map bundle out of the pack altogether, which is how the missing
        // map case is set up.
        if (mapJson is not null)
            pack.AddBundle("lua/bundle_map").Add("bundle_map.txt", mapJson);
        pack.AddBundle("a").Add(Prefix + "one.lua.bytes", "One = 1").Add(Prefix + "dir/three.lua.bytes", "Three = 3");
        pack.AddBundle("b").Add(Prefix + "two.lua.bytes", "return 2");
        pack.AddBundle("c").Add(Prefix + "four.lua.bytes", "Four = 4");
        return pack;
    }

    /// <summary>A road over the pack with its manifest installed and a Lua manager whose map has been read.</summary>
    private static (HostRoad Road, LuaManager Manager) Open(string? mapJson)
    {
        var road = new HostRoad(Pack(mapJson));
        // The order matters: bundle file information and the manifest are loaded, and the wait has
        // finished, before SetupBundleMap reads the map out of a bundle.
        AssetManager.LoadLocalBundleFileInfo();
        var wait = AssetManager.LoadLocalManifest("AssetBundle")!;
        road.StepUntil(() => !wait.KeepWaiting);
        var manager = new GameObject("Lua").AddComponent<LuaManager>();
        manager.SetupBundleMap();
        return (road, manager);
    }

    [Fact]
    public void ScriptsComeFromTheBundlesTheMapNamesAndTheListIsDistinctInFirstSeenOrder()
    {
        var (road, manager) = Open("""{"_mapKeys": ["one", "two", "dir/three", "four"], "_mapValues": ["a", "b", "a", "c"]}""");
        using (road)
        {
            Assert.Equal(["a", "b", "c"], manager.LuaBundleList!);
            // Reading the map a second time must not append the same bundles to the list again.
            manager.SetupBundleMap();
            Assert.Equal(["a", "b", "c"], manager.LuaBundleList!);
            manager.DoFile("one");
            // The dotted module name dir.three reaches the map key dir/three, while two hands its
            // return value back through require.
            manager.lua!.DoString("Two = require 'two'\nrequire 'dir.three'");
            Assert.Equal((1.0, 2.0, 3.0), ((double)manager.lua["One"]!, (double)manager.lua["Two"]!, (double)manager.lua["Three"]!));
            // The map's own bundle no longer has a record once the map has been read.
            Assert.Null(AssetManager.Registry.FindRecord("lua/bundle_map"));

            var missing = manager.lua.DoString("return pcall(require, 'unlisted')");
            Assert.Equal(false, missing[0]);
            Assert.Contains("unlisted", (string)missing[1]!);
            Assert.Contains(road.Logs, l => l == "Load lua file failed: unlisted, can not load asset fomr bundle.bundleName=,assetName=" + Prefix + "unlisted.lua.bytes");
        }
    }

    /// <summary>
    /// In the first row, three keys meet two values, so four is dropped without an error. In the
    /// second, the null key and the repeated one are each logged, leaving one and two.
    /// </summary>
    [Theory]
    [InlineData("""{"_mapKeys": ["one", "two", "four"], "_mapValues": ["a", "b"]}""", 2, 0)]
    [InlineData("""{"_mapKeys": ["one", null, "one", "two"], "_mapValues": ["a", "c", "b", "b"]}""", 2, 2)]
    [InlineData("""{"_mapKeys": ["one", ""], "_mapValues": ["a", "b"]}""", 2, 1)]
    public void PairsBeyondTheShorterListAreDroppedAndBadKeysAreLogged(string map, int pairs, int errorLines)
    {
        var (road, manager) = Open(map);
        using (road)
        {
            Assert.Equal(pairs, manager.Loader!.BundleMap.data!.Count);
            Assert.Equal(errorLines, road.World.Errors.Count(e => e.StartsWith("ERROR Key===", StringComparison.Ordinal)));
            // In the row with a repeated key this also shows that the first pair wins: bundle a
            // holds one.lua.bytes, bundle b does not.
            manager.DoFile("one");
        }
    }

    [Fact]
    public void AMissingMapIsReportedAndLeavesAnEmptyMap()
    {
        var (road, manager) = Open(null);
        using (road)
        {
            Assert.Empty(manager.LuaBundleList!);
            Assert.Contains(road.World.Errors, e => e.Contains("bundle_map.txt could not be loaded"));
            Assert.Throws<LuaException>(() => manager.DoFile("one"));
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("a\0b")]
    public void NamesThatLeaveTheScriptRootAreRefusedBeforeAnyFolderIsRead(string name)
    {
        var (road, manager) = Open("""{"_mapKeys": ["one"], "_mapValues": ["a"]}""");
        using (road)
        {
            // The script folder and a secret.lua in the persistent path really exist, so a null
            // result is not merely due to an empty disk. The missing log line shows that no
            // external file was picked up.
            Directory.CreateDirectory(LuaBundleLoader.ExLuaPath);
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, "secret.lua"), "Secret = true");
            Assert.Null(manager.Loader!.ReadFile(name));
            Assert.DoesNotContain(road.Logs, l => l.StartsWith("Find External Lua:", StringComparison.Ordinal));
            Assert.Contains(road.World.Errors, e => e.Contains("refused script name"));
        }
    }
}
