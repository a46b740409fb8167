using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Wait over a bundle download into the cache. Done when the download has ended (also when the
/// task it shares goes on to open the bundle), or at once when it was finished at creation.
/// </summary>
[LuaClass]
public sealed class WaitUpdateAssetBundle : CustomYieldInstruction
{
    private readonly AssetBundleTask? task;
    private readonly string? error;
    private readonly float simulateUntil = -1f;

    /// <summary>A wait over a task, or (task null) one finished at creation with the given error (none: success).</summary>
    public WaitUpdateAssetBundle(AssetBundleTask? task, string? error = null)
    {
        this.task = task;
        this.error = error;
    }

    /// <summary>Simulation form over a real-time delay; it fails with "Simulate update failed" when the delay is over. Nothing makes one.</summary>
    public WaitUpdateAssetBundle(float delay)
    {
        simulateUntil = Time.RealtimeSinceStartup + delay;
    }

    public float Progress => task?.Progress ?? 0f;

    public int DownloadSpeed => task?.DownloadSpeed ?? 0;

    public int BytesDownloaded => task?.BytesDownloaded ?? 0;

    public int ContentLength => task?.ContentLength ?? 0;

    public string? Error
    {
        get
        {
            if (task is not null)
                return task.Error;
            if (simulateUntil >= 0f)
                return Time.RealtimeSinceStartup >= simulateUntil ? "Simulate update failed" : null;
            return string.IsNullOrEmpty(error) ? null : error;
        }
    }

    public override bool KeepWaiting
    {
        get
        {
            if (Error is not null)
                return false;
            if (task is null)
                return simulateUntil >= 0f;
            return task.IsDownloading;
        }
    }
}
