namespace ContentBuilder;

/// <summary>One asset to put into a bundle: its name as the game names it, its kind and its bytes.</summary>
public sealed class AssetInput
{
    public AssetInput(string name, string kind, byte[] data, string? source = null)
    {
        Name = name;
        Kind = kind;
        Data = data;
        Source = source ?? name;
    }

    /// <summary>The asset name (a path, compared without case).</summary>
    public string Name { get; }

    /// <summary>The reader kind, for example "TextAsset" or "Scene".</summary>
    public string Kind { get; }

    /// <summary>The stored bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Where the asset came from, for messages.</summary>
    public string Source { get; }
}
