using Engine.Scenes;

namespace Tavrin;

/// <summary>
/// Loads a scene from a bundle once the bundle is open and its turn has come, synchronously (done
/// one frame after the load was issued) or asynchronously. Holds the bundle's retain until the
/// scene load ends or fails. Must be polled to the end.
/// </summary>
public sealed class WaitLoadLevelFromBundle : WaitLoadLevel
{
    private readonly AssetBundleManager? registry;
    private readonly bool synchronous;
    private AsyncOperation? operation;
    private int syncState;

    public WaitLoadLevelFromBundle(AssetBundleManager registry, string bundleName, string sceneName, LoadSceneMode loadMode, bool synchronous)
        : base(sceneName, bundleName, loadMode)
    {
        this.registry = registry;
        this.synchronous = synchronous;
    }

    /// <summary>A request that has already failed with the formatted text; it is never queued.</summary>
    public WaitLoadLevelFromBundle(string format, params object[] args)
    {
        Error = string.Format(format, args);
    }

    public override bool Update()
    {
        if (registry is null)
            return false;
        var record = registry.GetLoadedBundle(assetbundleName);
        if (record is null)
            return true;
        if (record.Error is not null)
        {
            Error = record.Error;
            registry.ReleaseBundle(assetbundleName);
            return false;
        }
        switch (onUpdate())
        {
            case 2:
                operation = SceneManager.LoadSceneAsync(levelName, loadMode);
                if (operation is null)
                {
                    Error = string.Format("Load Level {0}:{1} failed: the bundle holds no such scene.", assetbundleName, levelName);
                    registry.ReleaseBundle(assetbundleName);
                    return false;
                }
                if (synchronous)
                    syncState = 1;
                return false;
            case 1:
                return true;
            default:
                registry.ReleaseBundle(assetbundleName);
                return false;
        }
    }

    protected override bool Poll()
    {
        if (registry is null)
            return false;
        if (!string.IsNullOrEmpty(Error))
        {
            Leave();
            return false;
        }
        if (synchronous)
        {
            if (syncState == 0)
                return true;
            if (syncState == 1)
            {
                syncState = 2;
                return true;
            }
        }
        else if (operation is null || !operation.IsDone)
        {
            return true;
        }
        onKeepWaitingIsDone();
        registry.ReleaseBundle(assetbundleName);
        return false;
    }
}
