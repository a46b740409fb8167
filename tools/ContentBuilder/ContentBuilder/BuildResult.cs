namespace ContentBuilder;

/// <summary>What a build produced: the device-layout folders and every bundle written.</summary>
public sealed class BuildResult
{
    internal BuildResult(string packedDirectory, string downloadDirectory, int byteOffset, IReadOnlyList<BuiltBundle> bundles, BuiltBundle manifestBundle)
    {
        PackedDirectory = packedDirectory;
        DownloadDirectory = downloadDirectory;
        ByteOffset = byteOffset;
        Bundles = bundles;
        ManifestBundle = manifestBundle;
    }

    /// <summary>The packed-files folder (what the application package carries).</summary>
    public string PackedDirectory { get; }

    /// <summary>The folder laid out as the update server serves it ("{base}/{bundle}").</summary>
    public string DownloadDirectory { get; }

    /// <summary>Leading bytes before every packed file but the packed-file manifest.</summary>
    public int ByteOffset { get; }

    /// <summary>The content bundles in build order.</summary>
    public IReadOnlyList<BuiltBundle> Bundles { get; }

    /// <summary>The manifest bundle "AssetBundle".</summary>
    public BuiltBundle ManifestBundle { get; }

    /// <summary>The bundle of that name.</summary>
    public BuiltBundle this[string name] => Bundles.First(b => b.Name == name);
}
