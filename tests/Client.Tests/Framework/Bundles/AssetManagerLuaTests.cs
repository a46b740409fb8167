/*
 * Checks the asset system as Lua scripts see it: the bound names, the values that cross the border
 * and the callbacks passed as Lua functions. The constructor binds the assemblies of AssetManager
 * and LuaState and installs the local bundles, after which Run executes a chunk and hands its
 * first result back to C#. Loads finish only while the BundleRoad is stepped, so the callback
 * tests store their results in Lua globals and poll these between steps.
 */
using Engine.Scripting;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

public sealed class AssetManagerLuaTests : IDisposable
{
    private readonly BundleRoad road = new();
    private readonly LuaState lua = new();

    public AssetManagerLuaTests()
    {
        lua.BindAssembly(typeof(AssetManager).Assembly);
        lua.BindAssembly(typeof(LuaState).Assembly);
        road.InstallLocal();
    }

    public void Dispose()
    {
        // The Lua state goes first, while the asset system its callbacks were registered with
        // still exists.
        lua.Dispose();
        road.Dispose();
    }

    /// <summary>
    /// Only the first returned value is kept; a chunk without a return gives null, the same as one
    /// that returns nil.
    /// </summary>
    private object? Run(string chunk) => lua.DoString(chunk).FirstOrDefault();

    [Fact]
    public void SettingsKeepTheirScriptNamesMisspellingsIncluded()
    {
        Run("""
            AssetManager.DownloadingURL = "http://cdn.example/"
            AssetManager.DefualtUrlVariant = "v9"
            AssetManager.DownloadWorkerCount = 2
            AssetManager.UnusedBundleAutoReleaseTime = 5
            """);
        // The setter drops the trailing slash the script passed in.
        Assert.Equal("http://cdn.example", AssetManager.DownloadingURL);
        Assert.Equal("v9", AssetBundleTask.DefaultVariant);
        Assert.Equal(2, AssetManager.DownloadWorkerCount);
        Assert.Equal(5f, AssetManager.UnusedBundleAutoReleaseTime);
        Assert.Equal(true, Run("return AssetManager.HasManifest"));
        Assert.Equal(road.Md5("ui/main"), Run("return AssetManager.GetBundleMd5('ui/main')"));
        Assert.Equal(false, Run("return AssetManager.UnloadAsseBundleImmediate('ui/none')"));
        Assert.Equal(true, Run("return AssetManager.GetBundleInfo('ui/main').IsCached"));
        Assert.Equal(AssetManager.Manifest.CalculateVersion(null), Run("return AssetManager.Manifest:CalculateVersion(nil)"));
        Assert.Equal(AssetManager.CalculateVersion(), Run("return AssetManager.CalculateVersion()"));
        Assert.Equal("1.2.3", Run("return StreamingAssets.ReadAllText('AssetBundle/version.txt')"));
        Assert.Equal("Panel_01", Run("return ResManager.PathToAssetID('Ui/Panel_01.asset').AssetName"));
        // A free loopback port gives an address where no server is expected. The test needs only
        // the URL handed to DownloadStartEvent, and since the chunk returns it straight after
        // UpdateBundle, the event must be raised inside that call.
        var refused = $"http://127.0.0.1:{TestKit.LoopbackHttpServer.FreePort()}";
        Assert.Equal(refused + "/ui/fresh?v=abcd", Run($"""
            AssetManager.DownloadingURL = "{refused}"
            AssetManager.DownloadStartEvent = function(url) started = url end
            AssetManager.UpdateBundle("ui/fresh", "abcd")
            return started
            """));
    }

    [Fact]
    public void CallbacksFromLuaFunctionsArriveFromThePump()
    {
        Run("""
            loadedName = nil
            AssetManager.LoadBundle("ui/main", function(err, bundle) loadedErr = err; loadedName = tostring(bundle) end)
            updates = 0
            AssetManager.UpdateBundle("ui/unknown", function(p, s, b, c) updates = updates + 1 end, function(err) updateErr = err end)
            levelDone = false
            AssetManager.LoadLevel("levels/town", "Town", 0, true, function(err) levelErr = err; levelDone = true end)
            """);
        // Still nil after the chunk has ended: the callback does not run inside LoadBundle but
        // from a later step.
        Assert.Null(Run("return loadedName"));
        road.StepUntil(() => Run("return levelDone") is true && Run("return loadedName") is not null);
        Assert.Equal("Engine.Content.AssetBundle", Run("return loadedName"));
        Assert.Null(Run("return loadedErr"));
        // Lua numbers arrive as doubles, hence 1.0. An update that fails on its hash still reports
        // progress once before the error.
        Assert.Equal(1.0, Run("return updates"));
        Assert.Equal("Bundle hash is invalid", Run("return updateErr"));
        Assert.Null(Run("return levelErr"));
        Assert.Equal(true, Run("return AssetManager.UnloadAsseBundle('ui/main')"));
    }
    [Fact]
    public void ALoadWithoutATypeFailsThroughItsCallbackAndTheOthersArrive()
    {
        // The nil type makes the first load fail. The second must still arrive, so one broken
        // request may not stop the pump for those queued with it.
        Run("""
            AssetManager.LoadObject("ui/main", "hello", nil, function(o, err) typoErr = err; typoDone = true end)
            AssetManager.LoadBundle("ui/common", function(err, bundle) commonName = tostring(bundle) end)
            """);
        road.StepUntil(() => Run("return typoDone") is true && Run("return commonName") is not null, maxWallSeconds: 5);
        Assert.Equal("Engine.Content.AssetBundle", Run("return commonName"));
        Assert.False(string.IsNullOrEmpty(Run("return typoErr") as string));
    }
}
