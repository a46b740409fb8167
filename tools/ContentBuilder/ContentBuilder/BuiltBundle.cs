namespace ContentBuilder;

/// <summary>One bundle the builder wrote: its name, hash, size, asset count and dependencies.</summary>
public sealed record BuiltBundle(string Name, string Md5, int Size, int AssetCount, IReadOnlyList<string> Dependencies, string PackedPath, string DownloadPath);
