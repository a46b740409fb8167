using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>Waits until no bundle is still opening, then releases every bundle and drops the file list.</summary>
[LuaClass]
public sealed class WaitAssetManagerDispose : CustomYieldInstruction
{
    private readonly AssetBundleManager registry;
    private bool done;

    public WaitAssetManagerDispose(AssetBundleManager registry)
    {
        this.registry = registry;
    }

    public override bool KeepWaiting
    {
        get
        {
            if (done)
                return false;
            if (!registry.PollPendingLoads())
                return true;
            registry.ReleaseAll(true);
            done = true;
            return false;
        }
    }
}
