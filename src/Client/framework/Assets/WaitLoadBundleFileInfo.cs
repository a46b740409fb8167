using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>Waits for the bundle file list download, then installs the list read from the cache.</summary>
[LuaClass]
public sealed class WaitLoadBundleFileInfo : CustomYieldInstruction
{
    private readonly WaitUpdateAssetBundle? update;
    private readonly AssetBundleManager? registry;
    private readonly AssetBundleCache? cache;
    private readonly string hash = string.Empty;
    private bool done;

    public WaitLoadBundleFileInfo(WaitUpdateAssetBundle update, AssetBundleManager registry, AssetBundleCache cache, string hash)
    {
        this.update = update;
        this.registry = registry;
        this.cache = cache;
        this.hash = hash ?? string.Empty;
    }

    public WaitLoadBundleFileInfo()
    {
    }

    public string? Error { get; set; }

    public override bool KeepWaiting
    {
        get
        {
            if (done || update is null)
                return false;
            if (update.KeepWaiting)
                return true;
            done = true;
            if (update.Error is not null)
            {
                Error = update.Error;
                return false;
            }
            var text = cache!.ReadFileListText(hash);
            if (string.IsNullOrEmpty(text))
                Error = "Load from cache error!File info data is empty!";
            else
                registry!.SetFileInfoFromJson(text);
            return false;
        }
    }
}
