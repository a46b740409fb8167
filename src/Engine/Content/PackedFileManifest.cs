namespace Engine.Content;

/// <summary>The stored form of the packed-file manifest "StreamAssetsFile.txt".</summary>
[Serializable]
public sealed class PackedFileManifest
{
    public const string FileName = "StreamAssetsFile.txt";

    public bool usePathMap;
    public int byteOffset;

    /// <summary>Logical paths, in manifest order.</summary>
    public List<string> _pathMapKeys = new();

    /// <summary>Stored names, paired with the keys by position.</summary>
    public List<string> _pathMapValues = new();
}
