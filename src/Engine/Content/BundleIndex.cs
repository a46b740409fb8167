namespace Engine.Content;

/// <summary>
/// The index entry of a bundle archive ("bundle.json"): format version, bundle name, the assets
/// and the scene names the bundle holds.
/// </summary>
[Serializable]
public sealed class BundleIndex
{
    /// <summary>The format this engine writes and reads.</summary>
    public const int CurrentFormat = 1;

    /// <summary>Name of the index entry inside the archive.</summary>
    public const string EntryName = "bundle.json";

    public int formatVersion = CurrentFormat;
    public string bundleName = string.Empty;
    public List<BundleIndexAsset> assets = new();
    public List<string> scenes = new();
}
