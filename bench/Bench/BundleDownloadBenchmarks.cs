using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Core;
using Tavrin;
using TestKit;

namespace Bench;

/// <summary>
/// Download and cache write of 200 bundles of 256 KiB from the loopback update server through the
/// asset manager (4 workers; bodies streamed into the ".temp" file with the md5 computed as they
/// arrive, the size and md5 checks and the rename on the writer thread, the old versions swept),
/// beside raw HttpClient GETs of the same files streamed to files with the same parallelism.
/// The road's main loop steps frames back to back (yielding between them, each frame as long as
/// the wall time it took), as an uncapped game loop does: a download's slot is handed on only in
/// the frame after its file is in place. The server (the peer, the same for both sides) serves
/// the files from memory, so its own reads and copies weigh on neither side.
/// The road must check each body's md5 (the cache's format names versions by it), which plain
/// GETs skip; so the goal is read in the category "hashed", beside raw GETs that hash each body
/// as it streams to its file and compare it with the listed md5 (the same work): at least 0.8 of
/// their throughput (the printed throughput figure). The category "raw" sets the road beside
/// plain GETs, to show what the md5 itself costs: on this loopback, hashing a body takes longer
/// than receiving it, and a slot is handed on only once the checked file is in place.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class BundleDownloadBenchmarks
{
    private const int BundleCount = 200;
    private const int BundleSize = 256 * 1024;
    private string _folder = "";
    private string _rawFolder = "";
    private BuildResult _build = null!;
    private BundleUpdateServer _server = null!;
    private FrameDriver _driver = null!;
    private HttpClient _client = null!;
    private string _fileList = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _rawFolder = Path.Combine(_folder, "raw");
        var pack = new PackInput();
        var random = new Random(11);
        for (int i = 0; i < BundleCount; i++)
        {
            var bytes = new byte[BundleSize];
            random.NextBytes(bytes);
            pack.AddBundle($"big/{i}").Add($"big/{i}.bytes", bytes);
        }
        _build = PackBuilder.Build(pack, Path.Combine(_folder, "build"));
        _fileList = File.ReadAllText(Path.Combine(_build.DownloadDirectory, "file_json.txt"));
        _server = new BundleUpdateServer(_build.DownloadDirectory) { ServeFromMemory = true };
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

    [IterationSetup]
    public void EmptyTheCaches()
    {
        AssetManager.ClearCache();
        if (Directory.Exists(_rawFolder))
            Directory.Delete(_rawFolder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("raw")]
    public long RawHttpGetsToFiles() => RawGets(hash: false);

    [Benchmark(Baseline = true), BenchmarkCategory("hashed")]
    public long RawHttpGetsToFilesHashed() => RawGets(hash: true);

    private long RawGets(bool hash)
    {
        long total = 0;
        var gate = new SemaphoreSlim(4);
        var gets = _build.Bundles.Select(async b =>
        {
            await gate.WaitAsync();
            try
            {
                var path = Path.Combine(_rawFolder, $"{b.Name}-{b.Md5}.ab");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var response = await _client.GetAsync($"{_server.BaseUrl}/{b.Name}?v={b.Md5}", HttpCompletionOption.ResponseHeadersRead);
                await using var body = await response.Content.ReadAsStreamAsync();
                await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
                if (hash)
                {
                    using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
                    var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(80 * 1024);
                    try
                    {
                        int n;
                        while ((n = await body.ReadAsync(buffer)) > 0)
                        {
                            md5.AppendData(buffer, 0, n);
                            await file.WriteAsync(buffer.AsMemory(0, n));
                        }
                    }
                    finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
                    if (Convert.ToHexStringLower(md5.GetHashAndReset()) != b.Md5)
                        throw new InvalidDataException($"{b.Name}: md5 differs");
                }
                else await body.CopyToAsync(file);
                Interlocked.Add(ref total, file.Length);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(gets);
        return total;
    }

    [Benchmark, BenchmarkCategory("raw")]
    public int DownloadIntoTheCache() => Road();

    [Benchmark, BenchmarkCategory("hashed")]
    public int DownloadIntoTheCacheBesideHashing() => Road();

    private int Road()
    {
        AssetManager.DownloadingURL = _server.BaseUrl;
        AssetManager.Registry.SetFileInfoFromJson(_fileList);
        var waits = _build.Bundles.Select(b => AssetManager.UpdateBundle(b.Name)).ToArray();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!waits.All(w => !w.KeepWaiting))
        {
            double now = watch.Elapsed.TotalSeconds;
            if (now > 120)
                throw new TimeoutException("the downloads did not finish");
            _driver.Step(1, (float)Math.Max(now - last, 1e-6));
            last = now;
            Thread.Yield();
        }
        return waits.Count(w => w.Error is null);
    }
}
