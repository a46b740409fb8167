using System.Text;
using Engine.Content;

namespace Tavrin;

/// <summary>
/// One bundle of the registry: the open bundle (none while it opens), its retain count, the
/// records of the dependencies it retained and a pending auto-release. Also the free-standing
/// error record that state queries return.
/// </summary>
public sealed class LoadedAssetBundle
{
    /// <summary>Seconds between the last release and the unload.</summary>
    public static float AutoReleaseTime = 30f;

    /// <summary>Whether the auto-release also releases one retain of each dependency.</summary>
    public static bool ReleaseDependencies;

    private int refCount;
    private readonly string name;
    private WaitAssetBundleTask? loadWait;
    private readonly AssetBundleManager? manager;
    private Timer? releaseTimer;
    private bool completed;
    private bool everRetained;

    public LoadedAssetBundle(AssetBundle bundle, string name, AssetBundleManager manager)
    {
        Bundle = bundle;
        this.name = name;
        this.manager = manager;
        completed = true;
    }

    public LoadedAssetBundle(WaitAssetBundleTask loadWait, string name, AssetBundleManager manager)
    {
        this.loadWait = loadWait;
        this.name = name;
        this.manager = manager;
    }

    public LoadedAssetBundle(string format, params object[] args)
    {
        name = string.Empty;
        Error = args.Length == 0 ? format : string.Format(format, args);
        completed = true;
    }

    public string Name => name;

    public int RefCount => refCount;

    public string? Error { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    public LoadedAssetBundle[]? Dependencies { get; set; }

    /// <summary>Whether an auto-release is counting down.</summary>
    public bool IsCountingDown => releaseTimer is not null;

    public void Retain()
    {
        refCount++;
        everRetained = true;
        CancelTimer();
    }

    /// <summary>
    /// One release; counts while the bundle still opens too. A release at count 0 is ignored with
    /// a warning. At 0 (not resident, open) the auto-release timer starts. Returns whether the count is 0.
    /// </summary>
    public bool Release()
    {
        if (Error is not null)
            return true;
        if (refCount <= 0)
        {
            AssetBundleManager.logger.LogWarning("Release of bundle {0} ignored: its retain count is already 0.", name);
            return true;
        }
        refCount--;
        if (manager is not null && manager.IsResident(name))
            return false;
        if (refCount == 0 && Bundle is not null)
            StartTimer();
        return refCount <= 0;
    }

    internal void OnReleaseTimer()
    {
        releaseTimer = null;
        Bundle?.Unload(false);
        manager?.RemoveRecord(name, this);
        if (ReleaseDependencies && Dependencies is not null)
            foreach (var dependency in Dependencies)
                dependency.Release();
    }

    /// <summary>Runs a pending auto-release now (as if its time were up); false when none is pending.</summary>
    internal bool ReleaseNow()
    {
        if (releaseTimer is null)
            return false;
        CancelTimer();
        OnReleaseTimer();
        return true;
    }

    /// <summary>Stops a pending auto-release and unloads the bundle (loaded objects stay alive).</summary>
    public void UnloadNow()
    {
        CancelTimer();
        Bundle?.Unload(false);
    }

    /// <summary>
    /// Polls the asynchronous open; true once finished. On failure the record takes the error,
    /// releases its dependencies and leaves the registry. A bundle that opens after its record has
    /// left the registry is unloaded again; one that opens at count 0 starts its auto-release.
    /// </summary>
    public bool PollLoad()
    {
        if (completed)
            return true;
        if (loadWait is null || loadWait.KeepWaiting)
            return false;
        completed = true;
        var error = loadWait.Error;
        var bundle = loadWait.Bundle;
        loadWait = null;
        bool listed = manager is not null && manager.Holds(this);
        if (error is not null || bundle is null)
        {
            Error = error ?? "ABItem Not Exit";
            if (listed)
            {
                ReleaseDependencyRecords();
                manager!.RemoveRecord(name, this);
            }
            bundle?.Unload(false);
            return true;
        }
        if (!listed)
        {
            bundle.Unload(false);
            return true;
        }
        Bundle = bundle;
        if (refCount == 0 && !manager!.IsResident(name) && everRetained)
            StartTimer();
        return true;
    }

    internal void ReleaseDependencyRecords()
    {
        if (Dependencies is null)
            return;
        foreach (var dependency in Dependencies)
            dependency.Release();
    }

    public string GetDetails()
    {
        var text = new StringBuilder();
        text.Append(name).Append('\t').Append("refCount=").Append(refCount).Append('\n');
        if (Dependencies is not null)
            foreach (var d in Dependencies)
                text.Append('\t').Append(d.name).Append('\t').Append("refCount=").Append(d.refCount).Append('\n');
        text.Append('\n');
        return text.ToString();
    }

    private void StartTimer()
    {
        CancelTimer();
        releaseTimer = Timer.Delay(AutoReleaseTime, OnReleaseTimer);
    }

    private void CancelTimer()
    {
        releaseTimer?.Dispose();
        releaseTimer = null;
    }
}
