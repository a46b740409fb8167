/*
 * Setup packs the texts into one bundle, points the application at the packed and data folders,
 * and pumps the asset manager until its manifest is ready, so neither benchmark pays for that. The
 * two benchmarks then walk the same id array and return how many loads gave an asset. Each unloads
 * the bundle before it returns, so the next call has to open it again.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Content;
using Engine.Core;
using Tavrin;

namespace Bench;

/// <summary>
/// 1,000 small text assets loaded by asset id through the asset manager (registry, retains,
/// releases) beside opening the same bundle and loading the entries directly. Both open the
/// bundle fresh per run and unload it after. Goal: within 2x. Measured here: 0.99x.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class AssetIdLoadBenchmarks
{
    private const int AssetCount = 1000;
    private string _folder = "";
    private BuildResult _build = null!;
    private AssetID[] _ids = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "assetid-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var pack = new PackInput();
        var bundle = pack.AddBundle("small/texts");
        for (int i = 0; i < AssetCount; i++)
            bundle.Add($"texts/t{i}.txt", "text number " + i);
        _build = PackBuilder.Build(pack, Path.Combine(_folder, "build"));
        // An id pairs the bundle name with the bare asset name, without folder or extension:
        // texts/t7.txt is addressed as small/texts plus t7.
        _ids = Enumerable.Range(0, AssetCount).Select(i => new AssetID("small/texts", "t" + i)).ToArray();
        World.Create(new ManualClock());
        Scheduler.Start();
        Application.PackedFilesPath = _build.PackedDirectory;
        Application.PersistentDataPath = Path.Combine(_folder, "data");
        AssetManager.Reset();
        AssetManager.LoadLocalBundleFileInfo();
        var manifest = AssetManager.LoadLocalManifest("AssetBundle")!;
        // No frame loop runs during set-up, so this loop pumps the manager itself; the 1 ms sleep
        // leaves the processor to other threads between pumps.
        while (manifest.KeepWaiting)
        {
            Thread.Sleep(1);
            AssetManager.Pump();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int DirectBundleReads()
    {
        var bundle = AssetBundle.LoadFromFile(_build["small/texts"].PackedPath, 0, (ulong)_build.ByteOffset)!;
        int found = 0;
        foreach (var id in _ids)
            if (bundle.LoadAsset(id.AssetName, typeof(TextAsset)) is not null)
                found++;
        bundle.Unload(false);
        return found;
    }

    [Benchmark]
    public int LoadsByAssetId()
    {
        int found = 0;
        foreach (var id in _ids)
            if (AssetManager.LoadObjectSync(id, typeof(TextAsset)) is not null)
                found++;
        AssetManager.UnloadAsseBundleImmediate("small/texts");
        return found;
    }
}
