namespace Engine.Content;

/// <summary>What a reader gets: the asset's name, its bytes and the bundle it comes from.</summary>
public sealed class AssetSource
{
    internal AssetSource(AssetBundle bundle, BundleIndexAsset asset, byte[] data)
    {
        Bundle = bundle;
        Asset = asset;
        Data = data;
    }

    /// <summary>The bundle being read (its other assets may be loaded through it).</summary>
    public AssetBundle Bundle { get; }

    /// <summary>The index entry of the asset.</summary>
    public BundleIndexAsset Asset { get; }

    /// <summary>The asset name as listed in the index.</summary>
    public string Name => Asset.name;

    /// <summary>The short name of the asset: its file name without the last extension.</summary>
    public string ShortName => AssetNames.ShortName(Asset.name);

    /// <summary>The raw entry bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Text to name this asset in error messages.</summary>
    public string Describe() => $"{Bundle.Describe()} asset '{Asset.name}'";
}
