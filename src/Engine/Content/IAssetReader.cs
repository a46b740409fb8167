namespace Engine.Content;

/// <summary>
/// Turns the bytes of one bundle entry into an asset of one kind. Readers are found by kind (the
/// index names it) and by file extension (the builder uses it); see <see cref="AssetReaders"/>.
/// </summary>
public interface IAssetReader
{
    /// <summary>The kind name written in bundle indexes, for example "TextAsset".</summary>
    string Kind { get; }

    /// <summary>The type of the objects this reader makes.</summary>
    Type AssetType { get; }

    /// <summary>File extensions (lower case, with the dot; ".lua.bytes" style allowed) that default to this kind.</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>True when <see cref="Read"/> makes engine objects and must run on the main thread.</summary>
    bool NeedsMainThread { get; }

    /// <summary>
    /// Makes the asset. Bad data is reported by throwing <see cref="InvalidDataException"/> with a
    /// short description; the bundle adds the bundle and asset names and logs it.
    /// </summary>
    object Read(AssetSource source);
}
