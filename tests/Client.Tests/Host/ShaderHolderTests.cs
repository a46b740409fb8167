using Client.Tests.Framework.Bundles;
using Engine.Content;
using Game;
using Tavrin;

namespace Client.Tests.Host;

public sealed class ShaderHolderTests : IDisposable
{
    private sealed class CountingLookup : IShaderLookup
    {
        public readonly List<string> Asked = new();
        public Type ShaderType => typeof(TextAsset);

        public object? FindBuiltin(string name)
        {
            Asked.Add(name);
            return name == "Builtin/One" ? "builtin one" : null;
        }
    }

    private readonly BundleRoad road;
    private readonly CountingLookup lookup = new();
    private readonly IShaderLookup? before = ShaderHolder.Lookup;

    public ShaderHolderTests()
    {
        var pack = BundleRoad.SamplePack();
        pack.AddBundle("shaders")
            .Add("shaders/ShaderBundleMap.txt", """{"data":[{"assetName":"ui_standard","shaderName":"UI/Standard"},{"assetName":"other","shaderName":"UI/Standard"},{"assetName":"gone","shaderName":"UI/Blur"}]}""")
            .Add("shaders/ui_standard.txt", "standard")
            .Add("shaders/other.txt", "other");
        road = new BundleRoad(pack);
        ShaderHolder.Lookup = lookup;
    }

    public void Dispose()
    {
        ShaderHolder.Lookup = before;
        road.Dispose();
    }

    [Fact]
    public void BeforeAManifestEveryFindAsksTheBuiltInLookupAndStoresNothing()
    {
        var holder = new ShaderHolder();
        Assert.Equal("builtin one", holder.Find("Builtin/One"));
        Assert.Equal("builtin one", holder.Find("Builtin/One"));
        Assert.Null(holder.AB);
        Assert.Equal(["Builtin/One", "Builtin/One"], lookup.Asked);
    }

    [Fact]
    public void TheShaderBundleAnswersThroughItsTableAndEachNameIsLookedUpOnce()
    {
        road.InstallLocal();
        var holder = new ShaderHolder();
        Assert.Equal("standard", Assert.IsType<TextAsset>(holder.Find("UI/Standard")).Text);
        Assert.Null(holder.Find("UI/Blur"));
        Assert.Equal("builtin one", holder.Find("Builtin/One"));
        Assert.Null(holder.Find("Nowhere"));
        Assert.Null(holder.Find("Nowhere"));
        Assert.Equal(["UI/Blur", "Builtin/One", "Nowhere"], lookup.Asked);
        Assert.Equal(1, AssetManager.Registry.FindRecord("shaders")!.RefCount);
        Assert.Equal(3, holder.BM!.data.Count);
    }
}
