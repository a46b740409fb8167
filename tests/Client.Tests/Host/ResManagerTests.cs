/*
 * Checks how ResManager turns paths, ids and names into bundle and asset names, and that loads
 * made from them reach the asset manager. The naming tests are pure string checks. The loading
 * tests install a BundleRoad with packed content and step it until the callback delivers. A small
 * asset type and its reader are registered once so that a ResourcePool can be run against real
 * bundle content.
 */
using System.Text;
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Content;
using Game;
using Tavrin;

namespace Client.Tests.Host;

public sealed class ResManagerTests
{
    /// <summary>A camera-noise asset of the test content (named like the game's, so the naming rule applies).</summary>
    public sealed class NoiseAsset : ContentAsset
    {
        public string Text = "";

        protected override void OnUnload() { }
    }

    /// <summary>
    /// Turns the bytes of a .noise entry into a NoiseAsset by reading them as UTF-8, so the packed
    /// word "shake" can be recognised in Text after the load.
    /// </summary>
    private sealed class NoiseReader : IAssetReader
    {
        public string Kind => "TestNoise";
        public Type AssetType => typeof(NoiseAsset);
        public IReadOnlyList<string> Extensions { get; } = [".noise"];
        public bool NeedsMainThread => true;
        public object Read(AssetSource source) => new NoiseAsset { Text = Encoding.UTF8.GetString(source.Data) };
    }

    static ResManagerTests()
    {
        // The reader registry is static and outlives this class, so the kind is looked up before
        // it is registered.
        if (AssetReaders.ForKind("TestNoise") is null)
            AssetReaders.Register(new NoiseReader());
    }

    [Theory]
    [InlineData("Ui/Panel_01.asset", "ui/panel_01.asset", "Panel_01")]
    [InlineData("ui/panel_01.asset", "ui/panel_01.asset", "panel_01")]
    [InlineData("README", "readme", "README")]
    [InlineData("a.b/c", "a.b/c", "c")]
    [InlineData("", "", "")]
    public void PathsNameTheirOwnBundle(string path, string bundle, string asset)
    {
        // The bundle name is the whole path in lower case. The asset name is the part after the
        // last slash, without its extension and with its case kept. In "a.b/c" the dot belongs to
        // the folder, so the asset is "c" and nothing is cut.
        var id = ResManager.PathToAssetID(path);
        Assert.Equal((bundle, asset), (id.BundleName, id.AssetName));
        Assert.Equal(id, ResManager.PathToAssetID(path));
        Assert.Equal(bundle, ResManager.PathToAssetBundleName(path));
        Assert.Equal(asset, ResManager.PathToAssetName(path));
    }

    [Fact]
    public void IdsAndNamesFollowTheFixedRules()
    {
        Assert.Equal(new AssetID("effect/42.prefab", "42"), ResManager.EffectIdToAssetId(42));
        Assert.Equal(new AssetID("effect/-7.prefab", "-7"), ResManager.EffectIdToAssetId(-7));
        // The whole id goes into the lower-case bundle path, while the asset name is its last
        // segment with the case kept.
        Assert.Equal(new AssetID("actor/skill/warrior/slash.asset", "Slash"), ResManager.SkillAssetIdToAssetId("Warrior/Slash"));
        Assert.Equal("levels/town", ResManager.SceneNameToBundleName("Town"));
        // The folder and extension come from the type argument, and the name is lowered. A type
        // without a rule, such as TextAsset below, gives null.
        Assert.Equal("noise/rumble.asset", ResManager.NameToAssetBundleName<NoiseAsset>("Rumble"));
        Assert.Equal("material/stone.mat", ResManager.NameToAssetBundleName<Engine.Rendering.Material>("Stone"));
        Assert.Equal("anim/walk.anim", ResManager.NameToAssetBundleName<Engine.Animation.AnimationClip>("Walk"));
        Assert.Null(ResManager.NameToAssetBundleName<TextAsset>("x"));
        Assert.False(ResManager.EditorHasBundle("levels/town"));
        Assert.Throws<ArgumentNullException>(() => ResManager.PathToAssetID(null!));
    }

    [Fact]
    public void ResourcePoolsLoadForRealThroughTheInstalledLoader()
    {
        var pack = BundleRoad.SamplePack();
        pack.AddBundle("noise/rumble.asset").Add("noise/Rumble.noise", "shake");
        using var road = new BundleRoad(pack);
        road.InstallLocal();
        // The loader is static, so it is saved here and restored in the finally block even when an
        // assertion fails. Setting it to null first proves that Install supplies the one in use.
        var before = ResourceLoader.Current;
        ResourceLoader.Current = null;
        try
        {
            ResManagerLoader.Install();
            var pool = new ResourcePool<NoiseAsset>();
            NoiseAsset? got = null;
            pool.Register("Rumble", n => got = n);
            // The callback may need several frames, so the world is stepped until it has delivered
            // the asset.
            road.StepUntil(() => got is not null);
            Assert.Equal("shake", got!.Text);
            Assert.True(pool.ContainsKey("Rumble"));
        }
        finally
        {
            ResourceLoader.Current = before;
        }
    }

    [Fact]
    public void LoadsByPathGoThroughTheAssetManager()
    {
        using var road = new BundleRoad();
        road.InstallLocal();
        Assert.Equal("hello road", ((TextAsset)ResManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset))!).Text);
        // The starting value tells a callback that passed null from one that did not run.
        string? error = "none";
        ResManager.LoadObject("no/such.txt", typeof(TextAsset), (_, e) => error = e);
        // The error is there without a step, so a missing bundle is reported inside the LoadObject
        // call.
        Assert.Equal("Load asset bundle no/such.txt:such failed.", error);
        object? panel = null;
        ResManager.LoadObjectByAssetID(new AssetID("ui/main", "Panel"), typeof(Engine.Core.GameObject), (o, _) => panel = o);
        road.StepUntil(() => panel is not null);
        Assert.Equal("Panel", ((Engine.Core.GameObject)panel!).Name);
    }
}
