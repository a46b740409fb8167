/*
 * Checks the packed sample content at three levels: the bundles and assets read in-process, the
 * built player run as a separate program, and single files read through the packed manifest. All
 * the tests start from the SamplePack that the fixture builds and disposes. The first test opens
 * every bundle, loads a few assets and then a scene, which needs its bundle to stay open until the
 * frame has been stepped.
 */
using Engine.Content;
using Engine.Scenes;
using TestKit;

namespace Engine.Tests.Content;

public class SamplePackTests : IDisposable
{
    private readonly SamplePack _sample = new();

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void TheSamplePackOpensFromThePackedFolderAndItsFirstSceneLoads()
    {
        using var driver = new FrameDriver();
        // The null-forgiving mark only quiets the compiler; a failed open returns null and puts
        // the reason in error, which the next line checks.
        var content = PackedContent.Open(_sample.Build.PackedDirectory, out var error)!;
        Assert.Null(error);
        var bundles = content.OpenAllBundles(out var manifest);
        try
        {
            string[] names = ["levels/start", "levels/firstlevel", "lua/bundle_map", "lua/engine", "lua/game", "texts/welcome", "effect/spark.prefab", "audio/ambience",
                "levels/meadow", "levels/meadowprops", "levels/meadowtrees", "levels/dunes", "levels/dunesrocks", "levels/dunesgrass", "effect/1001.prefab", "ui/emoji", "levels/battle",
                "effect/2001.prefab", "effect/2002.prefab", "effect/2003.prefab", "effect/2004.prefab", "material/burn_overlay.mat", "material/shield_overlay.mat",
                "anim/burn_pulse.anim", "anim/shield_flash.anim", "actor/buff/burn.asset", "actor/buff/shield_hit.asset", "audio/battle_music.asset",
                "ui/players", "effect/3001.prefab",
                "actor/skill/skill/slash.asset", "effect/2101.prefab", "audio/slash.asset",
                "cutscene/intro.prefab",
                "effect/1002.prefab", "effect/1003.prefab", "flyer/fireball.prefab", "anim/cam_push.anim", "noise/fireball.asset", "actor/skill/skill/fireball.asset"];
            // Both sides are sorted, so order does not matter but a missing, extra or repeated
            // name fails. A bundle added to the sample has to be added to this list too.
            Assert.Equal(names.Order(), manifest!.GetAllAssetBundles().Order());
            // The manifest and the opened bundles are compared separately, so a bundle that is
            // listed but not opened is caught here.
            Assert.Equal(names.Order(), bundles.Select(b => b.Name).Order());
            Assert.StartsWith("Welcome.", bundles.Single(b => b.Name == "texts/welcome").LoadAsset<TextAsset>("welcome")!.Text);
            var emoji = bundles.Single(b => b.Name == "ui/emoji").LoadAsset<Engine.Rendering.SpriteAtlas>("emoji.spriteatlas")!;
            Assert.Equal(new Engine.Maths.Rect(32, 0, 32, 32), emoji.GetSprite("heart")!.TextureRect);
            var boot = bundles.Single(b => b.Name == "levels/start");
            Assert.Equal(["MiniGame", "Start"], boot.SceneNames.Order());
            Assert.StartsWith("-- Start-up script", bundles.Single(b => b.Name == "lua/engine").LoadAsset<TextAsset>("startup.lua")!.Text);

            // The scene is asked for by its bare name, which is one of the two SceneNames of
            // levels/start. A frame is stepped before the active scene is read.
            SceneManager.LoadScene("MiniGame");
            driver.Step();
            Assert.Equal("MiniGame", SceneManager.GetActiveScene().Name);
            // Assert.Single returns the one element it finds, so this checks both that the scene
            // has a single root and what it is called.
            Assert.Equal("ReviewMiniGame", Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects()).Name);
            Assert.Empty(driver.Errors);
        }
        finally
        {
            // Runs even when an assertion above throws, so a failure here does not leave bundles
            // loaded for later tests.
            foreach (var b in bundles) b.Unload(true);
        }
    }

    [Fact]
    public void ThePlayerBootsThroughStartIntoTheFirstLevelAndPrintsTheBootLines()
    {
        // Headless with a fixed count of 30 frames, so the run needs no display and ends by
        // itself; the last expected line below repeats that count.
        var run = _sample.RunPlayer(["--headless", "--frames", "30"], needsDisplay: false);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // Each text is looked for as a substring of the player's error stream, so the order of the
        // lines is not checked.
        foreach (var line in new[]
                 {
                     "player: boot bundle 'levels/start' with Start, MiniGame",
                     "platform Standalone",
                     "GameStart: selector state NetReqOfficial",
                     "GameStart: loading the first level FirstLevel from levels/firstlevel",
                     "sample: entry script ran, 3 shapes orbit the centre",
                     "stopped after 30 frames",
                 })
            Assert.Contains(line, run.Errors);
        // Without a sample server running the game logs its refused connect; nothing else may fail.
        Assert.DoesNotContain(run.Errors.Split('\n'), SampleLogs.IsOtherError);
    }

    [Fact]
    public void PackedReadsFollowTheManifestOnly()
    {
        var content = PackedContent.Open(_sample.Build.PackedDirectory, out _)!;
        // The path is written with a backslash here and in the read below, and both must find the
        // entry.
        Assert.True(content.Exists("AssetBundle\\version.txt"));
        Assert.Equal("0.2.0", System.Text.Encoding.ASCII.GetString(content.ReadAllBytes("AssetBundle\\version.txt")!));
        Assert.False(content.Exists("StreamAssetsFile.txt"));
        Assert.Null(content.ReadAllBytes("AssetBundle/nothing.txt"));
        // A folder without a manifest gives null and a message instead of an exception.
        Assert.Null(PackedContent.Open(_sample.Temp["nowhere"], out var missing));
        Assert.Contains("packed-file manifest not found", missing);
    }
}
