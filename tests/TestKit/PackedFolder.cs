using ContentBuilder;
using Engine.Serialization;

namespace TestKit;

/// <summary>Reads a built packed-files folder the way a device does: through its packed-file manifest.</summary>
public sealed class PackedFolder
{
    private readonly string _root;
    private readonly Dictionary<string, string> _map = new(StringComparer.Ordinal);

    public PackedFolder(string root)
    {
        _root = root;
        Manifest = PlainJson.FromJson<PackedFileManifest>(File.ReadAllText(Path.Combine(root, PackedFileManifest.FileName)))!;
        for (int i = 0; i < Math.Min(Manifest._pathMapKeys.Count, Manifest._pathMapValues.Count); i++)
            _map[Manifest._pathMapKeys[i]] = Manifest.usePathMap ? Manifest._pathMapValues[i] : Manifest._pathMapKeys[i];
    }

    public PackedFileManifest Manifest { get; }

    public int ByteOffset => Manifest.byteOffset;

    /// <summary>The file of a logical path, or null when the manifest does not list it.</summary>
    public string? PhysicalPath(string logical) => _map.TryGetValue(logical, out var stored) ? Path.Combine(_root, stored) : null;

    /// <summary>The content of a listed file after its leading bytes.</summary>
    public byte[] Read(string logical) => File.ReadAllBytes(PhysicalPath(logical)!)[ByteOffset..];

    /// <summary>The first listed path that starts with the prefix, or null.</summary>
    public string? FindStartingWith(string prefix) => Manifest._pathMapKeys.FirstOrDefault(k => k.StartsWith(prefix, StringComparison.Ordinal));
}
