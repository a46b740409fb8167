namespace Engine.Content;

/// <summary>A TrueType or OpenType font file as stored in a bundle; the text room builds fonts from it.</summary>
public sealed class FontFile : ContentAsset
{
    public FontFile(byte[] bytes)
    {
        Bytes = bytes;
    }

    /// <summary>The font file's bytes.</summary>
    public byte[] Bytes { get; private set; }

    protected override void OnUnload() => Bytes = Array.Empty<byte>();
}
