namespace ContentBuilder;

/// <summary>A whole pack in memory: its bundles, its loose packed files and the device-layout settings.</summary>
public sealed class PackInput
{
    /// <summary>The version text written to "version.txt".</summary>
    public string Version { get; set; } = "1.0.0";

    /// <summary>Leading bytes before every packed file except the packed-file manifest.</summary>
    public int ByteOffset { get; set; } = 16;

    /// <summary>Whether packed files are stored under other names than their paths.</summary>
    public bool UsePathMap { get; set; }

    public List<BundleInput> Bundles { get; } = new();

    /// <summary>Loose packed files: path relative to the packed-files root, and content.</summary>
    public List<(string Path, byte[] Data)> LooseFiles { get; } = new();

    /// <summary>Adds and returns a new bundle.</summary>
    public BundleInput AddBundle(string name, string variant = "")
    {
        var bundle = new BundleInput(name, variant);
        Bundles.Add(bundle);
        return bundle;
    }
}
