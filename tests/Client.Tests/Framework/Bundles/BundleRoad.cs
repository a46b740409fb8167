using ContentBuilder;
using Engine.Content;
using Engine.Core;
using TestKit;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

/// <summary>
/// A built pack in a temporary folder given to the program as its packed files, an empty
/// persistent data folder, a fresh engine world with the framework pump, and a fresh asset
/// manager over them. Disposing closes every bundle and puts the folders back.
/// </summary>
internal sealed class BundleRoad : IDisposable
{
    private readonly string oldPacked = Application.PackedFilesPath;
    private readonly string oldData = Application.PersistentDataPath;

    /// <summary>Over a pack in memory (the sample by default), or over a pack folder of the repository's kind.</summary>
    public BundleRoad(PackInput? pack = null, float frameTime = 1f / 60f, string? packFolder = null)
    {
        Temp = new TempFolder();
        Build = packFolder is null ? PackBuilder.Build(pack ?? SamplePack(), Temp["out"]) : PackBuilder.BuildFolder(packFolder, Temp["out"]);
        Application.PackedFilesPath = Build.PackedDirectory;
        Application.PersistentDataPath = Temp["data"];
        World = new EngineWorld(frameTime: frameTime);
        LogSystem.AddAppender(appender);
        AssetManager.Reset();
    }

    private readonly RecordingAppender appender = new();

    /// <summary>Every message of the module loggers and every console error so far.</summary>
    public string[] Logged => [.. appender.Items.Select(i => i.Message), .. World.Errors];

    public TempFolder Temp { get; }

    public BuildResult Build { get; }

    public EngineWorld World { get; }

    public string CacheFolder => Path.Combine(Application.PersistentDataPath, "AssetCache");

    public string Md5(string bundle) => bundle == "AssetBundle" ? Build.ManifestBundle.Md5 : Build[bundle].Md5;

    /// <summary>
    /// The sample: "ui/main" (a text and a template, needing "ui/common"), "ui/common" (a text),
    /// "levels/town" (scene "Town") and "levels/field" (scene "Field").
    /// </summary>
    public static PackInput SamplePack()
    {
        var pack = new PackInput { Version = "1.2.3" };
        pack.AddBundle("ui/common").Add("ui/common.txt", "shared words");
        var main = pack.AddBundle("ui/main")
            .Add("ui/hello.txt", "hello road")
            .Add("ui/Panel.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "Panel"}]}""");
        main.Dependencies.Add("ui/common");
        pack.AddBundle("levels/town").Add("levels/Town.scene", """{"formatVersion": 1, "objects": [{"name": "Mayor"}]}""");
        pack.AddBundle("levels/field").Add("levels/Field.scene", """{"formatVersion": 1, "objects": [{"name": "Scarecrow"}]}""");
        return pack;
    }

    /// <summary>The sample at another version in which "ui/main" says <paramref name="words"/>.</summary>
    public static PackInput SamplePackUpdate(string version, string words)
    {
        var pack = SamplePack();
        pack.Version = version;
        pack.Bundles.First(b => b.Name == "ui/main").Assets[0] = new AssetInput("ui/hello.txt", "TextAsset", System.Text.Encoding.UTF8.GetBytes(words));
        return pack;
    }

    /// <summary>Installs the packed manifest and file list the way start-up does, stepping frames until the manifest is in.</summary>
    public void InstallLocal()
    {
        AssetManager.LoadLocalBundleFileInfo();
        var wait = AssetManager.LoadLocalManifest("AssetBundle");
        Assert.NotNull(wait);
        StepUntil(() => !wait!.KeepWaiting);
        Assert.True(string.IsNullOrEmpty(wait!.Error), wait.Error);
        Assert.True(AssetManager.HasManifest);
    }

    public void Step(int frames = 1, float? frameTime = null) => World.Step(frames, frameTime);

    /// <summary>Steps frames (sleeping a little between them, for background work) until the condition holds; bounded.</summary>
    public int StepUntil(Func<bool> condition, double maxWallSeconds = 20) => World.Driver.StepUntilReal(condition, maxWallSeconds);

    public void Dispose()
    {
        LogSystem.RemoveAppender(appender);
        AssetManager.Reset();
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            bundle.Unload(false);
        World.Dispose();
        Application.PackedFilesPath = oldPacked;
        Application.PersistentDataPath = oldData;
        AssetManager.Reset();
        Temp.Dispose();
    }
}
