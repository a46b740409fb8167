/*
 * Packs a data record and a bundle with a variant, then checks that the record loads by its own
 * type and that the manifest lists the variant and its dependency.
 */
using System.Text;
using ContentBuilder;
using Engine.Content;
using Engine.Serialization;
using Engine.Tests.Serialization;
using TestKit;

namespace Engine.Tests.Content;

public class DataRecordBundleTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();

    public DataRecordBundleTests() => AuthoredTypes.Allow(typeof(SkillRecord).Assembly);

    public void Dispose()
    {
        // The test keeps no list of its own, so all bundles still open are closed here, the
        // manifest bundle included.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void DataRecordsLoadByTheirTypeAndVariantsReachTheManifest()
    {
        var pack = new PackInput();
        var record = DocumentWriter.WriteRecord(new SkillRecord { skillName = "fire", cooldown = 1.5f }, null, out _);
        pack.AddBundle("dr/skills").Add("actor/skill/fire.asset", Encoding.UTF8.GetBytes(record)).Add("actor/skill/readme.txt", "x");
        // The variant joins the name, giving dr/ui.hd, the key used from here on. The dependency
        // is added by hand because a plain text holds no reference to find it by.
        pack.AddBundle("dr/ui", "hd").Add("ui/a.txt", "hd").Dependencies.Add("dr/skills");
        var result = PackBuilder.Build(pack, _temp.Path);
        var bundle = AssetBundle.Load(result["dr/skills"].PackedPath, result.ByteOffset, out _)!;

        var fire = bundle.LoadAsset<SkillRecord>("actor/skill/fire.asset")!;
        Assert.Equal(("fire", 1.5f), (fire.skillName, fire.cooldown));
        Assert.Same(fire, Assert.Single(bundle.LoadAllAssets<SkillRecord>()));
        // The short name matches, but the record is of another type, so the result is null.
        Assert.Null(bundle.LoadAsset<Stats>("fire"));
        Assert.Same(fire, bundle.LoadAsset("fire", typeof(object)));

        var manifestBundle = AssetBundle.Load(result.ManifestBundle.PackedPath, result.ByteOffset, out _)!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(new[] { "dr/ui.hd" }, manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal(new[] { "dr/skills" }, manifest.GetDirectDependencies("dr/ui.hd"));
        Assert.Equal($"AssetBundle/dr/ui.hd-{result["dr/ui.hd"].Md5}.ab", new PackedFolder(result.PackedDirectory).FindStartingWith("AssetBundle/dr/ui.hd-"));
    }
}
