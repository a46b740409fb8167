using Engine.Core;

namespace Vitrel;

/// <summary>
/// A serializable reference to an asset by text key, loaded on demand through
/// <see cref="UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc"/> and kept once loaded. One
/// load runs at a time per field; requests made meanwhile wait for it.
/// </summary>
[Serializable]
public class UnreferenceAssetsField<T>
    where T : EngineObject
{
    [SerializeField]
    protected string? assetKey;

    [NonSerialized]
    protected bool isLoading;

    [NonSerialized]
    protected LinkedList<Action<T?>>? loadCallbacks;

    [NonSerialized]
    protected T? asset;

    public UnreferenceAssetsField() { }

    public UnreferenceAssetsField(string? key) => assetKey = key;

    public string? AssetKey => assetKey;

    public bool IsEmpty => string.IsNullOrEmpty(assetKey);

    /// <summary>
    /// Delivers the asset: at once when loaded (or null at once for an empty key); otherwise after
    /// the field's one load, in the order the requests came. A load that gave nothing leaves the
    /// field empty, so the next request loads again. Without an installed hook the load gives nothing
    /// (logged).
    /// </summary>
    public void GetAsset(Action<T?> asyncGet)
    {
        if (EngineObject.IsAlive(asset))
        {
            asyncGet(asset);
            return;
        }
        if (string.IsNullOrEmpty(assetKey))
        {
            asyncGet(null);
            return;
        }
        (loadCallbacks ??= new LinkedList<Action<T?>>()).AddLast(asyncGet);
        if (isLoading) return;
        isLoading = true;
        var hook = UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc;
        if (hook is null)
        {
            Log.Warning($"No asset loading hook is installed; '{assetKey}' can't be loaded");
            Done(null);
            return;
        }
        hook(assetKey, Done);
    }

    private void Done(EngineObject? obj)
    {
        asset = obj as T;
        isLoading = false;
        var waiting = loadCallbacks;
        loadCallbacks = null;
        if (waiting is null) return;
        foreach (var callback in waiting) callback(asset);
    }
}
