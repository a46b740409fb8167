using Engine.Content;
using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>Waits until a bundle and its dependencies are open. The retain the load took belongs to the caller.</summary>
[LuaClass]
public sealed class WaitLoadBundle : CustomYieldInstruction
{
    private readonly AssetBundleManager? registry;

    public WaitLoadBundle(AssetBundleManager registry, string bundleName)
    {
        this.registry = registry;
        BundleName = bundleName;
    }

    /// <summary>A wait that has already failed with the formatted text.</summary>
    public WaitLoadBundle(string format, params object[] args)
    {
        BundleName = string.Empty;
        Error = string.Format(format, args);
    }

    public string BundleName { get; }

    public AssetBundle? AssetBundle { get; set; }

    public string? Error { get; set; }

    public override bool KeepWaiting
    {
        get
        {
            if (!string.IsNullOrEmpty(Error) || registry is null)
                return false;
            if (AssetBundle is not null)
                return false;
            var record = registry.GetLoadedBundle(BundleName);
            if (record is null)
                return true;
            if (record.Error is not null)
            {
                Error = record.Error;
                return false;
            }
            AssetBundle = record.Bundle;
            return false;
        }
    }
}
