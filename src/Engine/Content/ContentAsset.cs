namespace Engine.Content;

/// <summary>Base of the plain assets that bundles make (text, bytes, decoded pixels and sound, fonts).</summary>
public abstract class ContentAsset
{
    /// <summary>The asset's short name (file name without its last extension).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>True once the asset was unloaded; its data is gone.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Drops the asset's data.</summary>
    public void UnloadAsset()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        OnUnload();
    }

    /// <summary>Lets go of the asset's data.</summary>
    protected abstract void OnUnload();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
