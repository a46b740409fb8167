namespace Engine.Content;

/// <summary>One asset listed in a bundle index: its name, kind, archive entry and the bundles it needs.</summary>
[Serializable]
public sealed class BundleIndexAsset
{
    /// <summary>The asset name as the game names it (a path; compared without case).</summary>
    public string name = string.Empty;

    /// <summary>The asset kind, the key of its reader (for example "TextAsset", "Texture2D", "Scene").</summary>
    public string kind = string.Empty;

    /// <summary>For data records, the full name of the record type the document holds.</summary>
    public string type = string.Empty;

    /// <summary>The archive entry holding the asset's data.</summary>
    public string entry = string.Empty;

    /// <summary>Bundles whose assets this asset refers to.</summary>
    public List<string> dependencies = new();
}
