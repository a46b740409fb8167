/*
 * Checks where ShaderHolder.Find gets a shader from, before and after the bundle named "shaders"
 * can be opened. Without installed content each call goes to the engine and nothing is kept. Once
 * the bundle is open, names go through its map and results, misses included, are remembered. The
 * tests count the engine's log lines to see how often it was asked.
 */
using Client.Tests.Framework.Bundles;
using Engine.Rendering;
using Game;
using Tavrin;

namespace Client.Tests.Host;

public sealed class ShaderHolderTests : IDisposable
{
    private readonly BundleRoad road;

    public ShaderHolderTests()
    {
        var pack = BundleRoad.SamplePack();
        // Two rows share one shader name to test duplicates, and the row "gone" points to an asset
        // the bundle does not hold.
        pack.AddBundle("shaders")
            .Add("shaders/ShaderBundleMap.txt", """{"data":[{"assetName":"unlit_copy","shaderName":"Builtin/Unlit"},{"assetName":"other","shaderName":"Builtin/Unlit"},{"assetName":"gone","shaderName":"Test/Absent Blur"}]}""")
            .Add("shaders/unlit_copy.txt", "not a shader asset");
        road = new BundleRoad(pack);
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Each failed engine lookup logs one such line, so the count shows whether a repeated Find
    /// asked again.
    /// </summary>
    private int NotFound(string name) => road.World.Driver.Logs.Count(l => l.Message == $"Shader '{name}' not found");

    [Fact]
    public void BeforeAManifestEveryFindAsksTheEngineAndStoresNothing()
    {
        var holder = new ShaderHolder();
        Assert.Same(Shader.Find("Builtin/Unlit"), holder.Find("Builtin/Unlit"));
        Assert.Null(holder.Find("Test/Absent Grey"));
        Assert.Null(holder.Find("Test/Absent Grey"));
        Assert.Null(holder.AB);
        Assert.Equal(2, NotFound("Test/Absent Grey"));
    }

    [Fact]
    public void OnceTheShaderBundleIsOpenEachNameIsLookedUpOnceThroughItsTable()
    {
        road.InstallLocal();
        var holder = new ShaderHolder();
        Assert.Same(Shader.Find("Builtin/Unlit"), holder.Find("Builtin/Unlit"));
        Assert.Null(holder.Find("Test/Absent Blur"));
        Assert.Null(holder.Find("Test/Absent Blur"));
        Assert.Null(holder.Find("Nowhere"));
        Assert.Null(holder.Find("Nowhere"));
        Assert.Equal((1, 1), (NotFound("Test/Absent Blur"), NotFound("Nowhere")));
        // Five Finds leave a single reference, so the bundle is taken once and then kept.
        Assert.Equal(1, AssetManager.Registry.FindRecord("shaders")!.RefCount);
        // The first of the two rows for this shader name wins in the lookup, while data still
        // holds all three rows.
        Assert.Equal("unlit_copy", holder.BM!.shaderNameLookup["Builtin/Unlit"].assetName);
        Assert.Equal(3, holder.BM.data.Count);
    }
}
