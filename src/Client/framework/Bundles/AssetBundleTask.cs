using Engine.Content;
using Engine.Core;
using Engine.Http;

namespace Tavrin;

/// <summary>
/// One download and/or asynchronous open of one bundle. A download task waits in the queue, then
/// downloads "{base}/{name}?v={md5 or default variant}" into the cache through a writer, then
/// (unless update-only) opens the cached file; the body streams into the writer as it arrives.
/// Stepped once per frame by the provider; the first error finishes it. No retry; a download that receives nothing for <see cref="StallTimeout"/>
/// seconds fails.
/// </summary>
public sealed class AssetBundleTask
{
    private static string baseUrl = string.Empty;

    /// <summary>Seconds (unscaled frame time) without a received byte after which a download fails.</summary>
    internal static float StallTimeout = 60f;

    /// <summary>The listed size of a bundle (the installed file list), 0 when unknown.</summary>
    internal static Func<string, int>? SizeSource;

    private DownloadQueue? queue;
    private readonly AssetBundleCache cache;
    private AssetBundleCreateRequest? openRequest;
    private BundleFileWriter? writer;
    private ulong lastDownloadedBytes;
    private ulong speed;
    private float sampleCountdown = 0.05f;
    private float sampleElapsed;
    private ulong sampleBytes;
    private float stalledFor;
    private bool openedOnce;

    /// <summary>Download base URL without a trailing "/".</summary>
    public static string BaseUrl
    {
        get => baseUrl;
        set => baseUrl = value ?? string.Empty;
    }

    /// <summary>The value after "?v=" when no hash is known.</summary>
    public static string? DefaultVariant { get; set; }

    public AssetBundleTask(bool updateOnly, DownloadQueue queue, AssetBundleCache cache, string name, string hash)
        : this(updateOnly, queue, cache, name)
    {
        Hash = hash;
    }

    public AssetBundleTask(bool updateOnly, DownloadQueue queue, AssetBundleCache cache, string name)
    {
        UpdateOnly = updateOnly;
        this.queue = queue;
        this.cache = cache;
        BundleName = name;
    }

    public AssetBundleTask(AssetBundleCache cache, AssetBundleCreateRequest openRequest, string name)
    {
        this.cache = cache;
        this.openRequest = openRequest;
        BundleName = name;
    }

    public AssetBundleTask(AssetBundleCache cache, AssetBundleCreateRequest openRequest, string name, string hash)
        : this(cache, openRequest, name)
    {
        Hash = hash;
    }

    public string BundleName { get; }

    /// <summary>The md5 text; null for a task by name alone.</summary>
    public string? Hash { get; }

    public HttpRequest? Request { get; private set; }

    public int ContentLength { get; private set; }

    public float Progress { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    /// <summary>The first error; a task with an error is finished.</summary>
    public string? Error { get; private set; }

    /// <summary>Download into the cache without opening.</summary>
    public bool UpdateOnly { get; internal set; }

    /// <summary>Set by the provider's dispose: the download still fills the cache, its load waits report "AssetManager Disposed".</summary>
    public bool Disposed { get; internal set; }

    public int BytesDownloaded => unchecked((int)lastDownloadedBytes);

    public int DownloadSpeed => unchecked((int)speed);

    /// <summary>Whether the task belongs to the download queue (waiting or running).</summary>
    public bool IsDownloading => queue is not null;

    /// <summary>"{base}/{name}?v={version}", or the empty text without a base URL.</summary>
    public static string MakeUrl(string name, string version) =>
        string.IsNullOrEmpty(BaseUrl) ? string.Empty : string.Format("{0}/{1}?v={2}", BaseUrl, name, version);

    /// <summary>Called by the queue: sends the request and makes the cache writer.</summary>
    public void Start()
    {
        string version = !string.IsNullOrEmpty(Hash) ? Hash : DefaultVariant ?? string.Empty;
        var url = MakeUrl(BundleName, version);
        writer = string.IsNullOrEmpty(Hash)
            ? cache.CreateWriter(BundleName)
            : cache.CreateWriter(BundleName, SizeSource?.Invoke(BundleName) ?? 0, Hash);
        if (writer is null)
        {
            Request = HttpRequest.Get(url);
            Error = BundleNames.Check(BundleName, Hash) ?? $"Invalid bundle name \"{BundleName}\"";
            return;
        }
        Request = HttpRequest.Get(url, writer);
        writer.SetRequest(Request);
        Request.Send();
    }

    /// <summary>One frame's step; false once the task is finished.</summary>
    public bool Step()
    {
        if (Request is not null)
            StepDownload();
        else if (openRequest is not null && !openedOnce && openRequest.IsDone)
            FinishOpen();
        if (!string.IsNullOrEmpty(Error))
            Log.Error(string.Format("AssetBundleProvider ERROR:{0},bundleName={1}", Error, BundleName));
        if (Error is not null || (UpdateOnly && queue is null))
            return false;
        return Bundle is null;
    }

    private void StepDownload()
    {
        var request = Request!;
        if (Error is null)
        {
            writer?.Poll();
            ulong received = (ulong)Math.Max(0, request.DownloadedBytes);
            ulong delta = received - lastDownloadedBytes;
            lastDownloadedBytes = received;
            Progress = request.DownloadProgress;
            ContentLength = 0;
            SampleSpeed(delta);
            stalledFor = delta > 0 || request.IsDone ? 0f : stalledFor + Time.UnscaledDeltaTime;

            if (request.IsNetworkError)
            {
                DropWriter();
                Error = request.Error ?? "Network error";
            }
            else if (request.ResponseCode > 399 || (request.IsDone && request.ResponseCode < 1))
            {
                DropWriter();
                Error = request.ResponseCode.ToString();
            }
            else if (!request.IsDone && stalledFor >= StallTimeout)
            {
                DropWriter();
                Error = $"Download stalled: no data for {StallTimeout:0.#} seconds from {request.Url}";
            }
            else if (!request.IsDone || writer is null || !writer.IsDone)
            {
                return;
            }
            else if (writer.Error is not null)
            {
                Error = writer.Error;
                DropWriter();
            }
            else
            {
                writer = null;
                cache.NoteWritten(BundleName, Hash);
                if (!UpdateOnly)
                    StartOpen(request.Url);
            }
        }
        queue?.Finish(this);
        queue = null;
        Request = null;
    }

    private void StartOpen(string url)
    {
        openRequest = string.IsNullOrEmpty(Hash) ? cache.OpenBundleAsync(BundleName) : cache.OpenBundleAsync(BundleName, Hash, false);
        if (openRequest is null)
            Error = string.IsNullOrEmpty(Hash)
                ? string.Format("The asset at: {0} is not in the cache.", url)
                : string.Format("The asset at: {0} with hash {1} is not in the cache.", url, Hash);
    }

    private void FinishOpen()
    {
        openedOnce = true;
        if (openRequest!.AssetBundle is { } bundle)
        {
            Bundle = bundle;
            return;
        }
        if (string.IsNullOrEmpty(Hash))
        {
            cache.DeleteCacheFile(BundleName);
            Error = string.Format("The asset at: {0} in cache is not an asset bundle.", BundleName);
        }
        else
        {
            cache.DeleteCachedBundle(BundleName, Hash);
            Error = string.Format("The asset at: {0} with hash {1} in cache is not an asset bundle.", BundleName, Hash);
        }
    }

    private void DropWriter()
    {
        writer?.Abort();
        writer = null;
    }

    /// <summary>Speed over windows of 0.05 s until a first non-zero speed, then of 0.5 s.</summary>
    public void SampleSpeed(ulong bytes)
    {
        float dt = Time.UnscaledDeltaTime;
        sampleCountdown -= dt;
        sampleElapsed += dt;
        sampleBytes += bytes;
        if (sampleCountdown <= 0f)
        {
            speed = sampleElapsed > 0f ? (ulong)(sampleBytes / sampleElapsed) : 0;
            sampleCountdown = speed != 0 ? 0.5f : 0.05f;
            sampleElapsed = 0f;
            sampleBytes = 0;
        }
    }

    public void ResetSpeedSampler(float interval)
    {
        sampleCountdown = interval;
        sampleElapsed = 0f;
        sampleBytes = 0;
    }
}
