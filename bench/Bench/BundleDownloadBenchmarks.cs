using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Core;
using Tavrin;
using TestKit;

namespace Bench;

/// <summary>
/// Download and cache write of 50 bundles of 1 MiB from the loopback update server through the
/// asset manager (4 workers, the writer thread, md5 and size checks, renames), beside raw
/// HttpClient GETs of the same files into memory with the same parallelism. Goal: at least 0.8
/// of the raw throughput. Measured here: 2.7x the raw time (0.37 of its throughput); the one
/// writer thread writes and hashes every body in turn, and the MD5 alone takes about half of it.
/// </summary>
[MemoryDiagnoser]
public class BundleDownloadBenchmarks
{
    private const int BundleCount = 50;
    private string _folder = "";
    private BuildResult _build = null!;
    private BundleUpdateServer _server = null!;
    private FrameDriver _driver = null!;
    private HttpClient _client = null!;
    private string _fileList = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var pack = new PackInput();
        var random = new Random(11);
        for (int i = 0; i < BundleCount; i++)
        {
            var bytes = new byte[1024 * 1024];
            random.NextBytes(bytes);
            pack.AddBundle($"big/{i}").Add($"big/{i}.bytes", bytes);
        }
        _build = PackBuilder.Build(pack, Path.Combine(_folder, "build"));
        _fileList = File.ReadAllText(Path.Combine(_build.DownloadDirectory, "file_json.txt"));
        _server = new BundleUpdateServer(_build.DownloadDirectory);
        _client = new HttpClient();
        _driver = new FrameDriver();
        Scheduler.Start();
        Application.PackedFilesPath = Path.Combine(_folder, "no-packed-files");
        Application.PersistentDataPath = Path.Combine(_folder, "data");
        AssetManager.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        _client.Dispose();
        _driver.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long RawHttpGets()
    {
        long total = 0;
        var gate = new SemaphoreSlim(4);
        var gets = _build.Bundles.Select(async b =>
        {
            await gate.WaitAsync();
            try
            {
                var data = await _client.GetByteArrayAsync($"{_server.BaseUrl}/{b.Name}?v={b.Md5}");
                Interlocked.Add(ref total, data.Length);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(gets);
        return total;
    }

    [IterationSetup]
    public void EmptyTheCache() => AssetManager.ClearCache();

    [Benchmark]
    public int DownloadIntoTheCache()
    {
        AssetManager.DownloadingURL = _server.BaseUrl;
        AssetManager.Registry.SetFileInfoFromJson(_fileList);
        var waits = _build.Bundles.Select(b => AssetManager.UpdateBundle(b.Name)).ToArray();
        _driver.StepUntilReal(() => waits.All(w => !w.KeepWaiting), 120);
        return waits.Count(w => w.Error is null);
    }
}
