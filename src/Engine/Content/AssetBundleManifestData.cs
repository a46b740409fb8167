namespace Engine.Content;

/// <summary>The stored form of <see cref="AssetBundleManifest"/> (a JSON entry of the manifest bundle).</summary>
[Serializable]
public sealed class AssetBundleManifestData
{
    public List<Entry> bundles = new();

    /// <summary>One bundle of the manifest.</summary>
    [Serializable]
    public sealed class Entry
    {
        public string name = string.Empty;
        public string variant = string.Empty;
        public string hash = string.Empty;
        public List<string> dependencies = new();
        public List<string> allDependencies = new();

        /// <summary>The name with ".variant" when the bundle has one.</summary>
        public string FullName => string.IsNullOrEmpty(variant) ? name : name + "." + variant;
    }
}
