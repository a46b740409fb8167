using ContentBuilder;
using Engine.Content;
using Engine.Scenes;
using TestKit;

namespace Engine.Tests.Content;

public class SamplePackTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly BuildResult _build;

    public SamplePackTests()
    {
        _build = PackBuilder.BuildFolder(Path.Combine(RepoPaths.Root, "content", "sample"), _temp.Path);
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void TheSamplePackOpensFromThePackedFolderAndItsFirstSceneLoads()
    {
        using var driver = new FrameDriver();
        var content = PackedContent.Open(_build.PackedDirectory, out var error)!;
        Assert.Null(error);
        var bundles = content.OpenAllBundles(out var manifest);
        try
        {
            Assert.Equal(new[] { "levels/start", "texts/welcome" }, manifest!.GetAllAssetBundles());
            Assert.Equal(new[] { "levels/start", "texts/welcome" }, bundles.Select(b => b.Name));
            Assert.StartsWith("Welcome.", bundles[1].LoadAsset<TextAsset>("welcome")!.Text);

            SceneManager.LoadScene(bundles[0].SceneNames[0]);
            driver.Step();
            Assert.Equal("Start", SceneManager.GetActiveScene().Name);
            Assert.Equal("Placeholder", Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects()).Name);
            Assert.Empty(driver.Errors);
        }
        finally
        {
            foreach (var b in bundles) b.Unload(true);
        }
    }

    [Fact]
    public void ThePlayerStartsWithTheFirstSceneOfThePackedBundles()
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3", "--packed", _build.PackedDirectory, "--data", _temp["data"]], needsDisplay: false);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("opened 2 packed bundles, first scene 'Start'", run.Errors);
        Assert.DoesNotContain("[error]", run.Errors);
    }

    [Fact]
    public void PackedReadsFollowTheManifestOnly()
    {
        var content = PackedContent.Open(_build.PackedDirectory, out _)!;
        Assert.True(content.Exists("AssetBundle\\version.txt"));
        Assert.Equal("0.1.0", System.Text.Encoding.ASCII.GetString(content.ReadAllBytes("AssetBundle\\version.txt")!));
        Assert.False(content.Exists("StreamAssetsFile.txt"));
        Assert.Null(content.ReadAllBytes("AssetBundle/nothing.txt"));
        Assert.Null(PackedContent.Open(_temp["nowhere"], out var missing));
        Assert.Contains("packed-file manifest not found", missing);
    }
}
