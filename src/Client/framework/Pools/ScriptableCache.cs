using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>One entry of the data-asset pool.</summary>
public sealed class ScriptableCache
{
    private EngineObject? asset;
    private bool loaded;

    public int ReferenceCount { get; private set; }

    public string? Error { get; private set; }

    public void Retain() => ReferenceCount++;

    /// <summary>Count - 1; returns the new count.</summary>
    public int Release() => --ReferenceCount;

    /// <summary>Starts the load as a routine on the framework pump.</summary>
    public void LoadObject(AssetID assetID) => Scheduler.RunCoroutine(Load(assetID));

    /// <summary>Whether the load has finished.</summary>
    public bool HasLoaded() => loaded;

    public EngineObject? GetObject() => asset;

    private IEnumerator Load(AssetID assetID)
    {
        var wait = AssetManager.LoadObject(assetID, ScriptablePool.AssetType);
        yield return wait;
        if (string.IsNullOrEmpty(wait.Error))
            asset = ScriptablePool.AsDataAsset(wait.GetObject());
        else
            Error = wait.Error;
        loaded = true;
    }
}
