using Engine.Content;
using Engine.Serialization;

namespace TestKit;

/// <summary>A built packed-files folder read the way a device reads it, with its raw manifest at hand.</summary>
public sealed class PackedFolder
{
    private readonly PackedContent _content;

    public PackedFolder(string root)
    {
        _content = PackedContent.Open(root, out var error) ?? throw new InvalidOperationException(error);
        Manifest = PlainJson.FromJson<PackedFileManifest>(File.ReadAllText(Path.Combine(root, PackedFileManifest.FileName)))!;
    }

    public PackedFileManifest Manifest { get; }

    public PackedContent Content => _content;

    public int ByteOffset => _content.ByteOffset;

    /// <summary>The file of a logical path, or null when the manifest does not list it.</summary>
    public string? PhysicalPath(string logical) => _content.PhysicalPath(logical);

    /// <summary>The content of a listed file after its leading bytes.</summary>
    public byte[] Read(string logical) => _content.ReadAllBytes(logical)!;

    /// <summary>The first listed path that starts with the prefix, or null.</summary>
    public string? FindStartingWith(string prefix) => _content.Paths.FirstOrDefault(k => k.StartsWith(prefix, StringComparison.Ordinal));
}
