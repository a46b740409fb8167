/*
 * Checks the four-byte signature at the start of the data and wraps the bytes undecoded; damage
 * further in is not detected here.
 */
namespace Engine.Content.Readers;

/// <summary>TrueType and OpenType files become <see cref="FontFile"/>s.</summary>
internal sealed class FontFileReader : IAssetReader
{
    public string Kind => "Font";
    public Type AssetType => typeof(FontFile);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".ttf", ".otf", ".ttc" };
    public bool NeedsMainThread => false;

    public object Read(AssetSource source)
    {
        var d = source.Data;
        // The length test comes first so that shorter data is refused instead of being indexed
        // past its end.
        bool known = d.Length >= 4 && ((d[0] == 0 && d[1] == 1 && d[2] == 0 && d[3] == 0)
            || (d[0] == 'O' && d[1] == 'T' && d[2] == 'T' && d[3] == 'O')
            || (d[0] == 't' && d[1] == 't' && d[2] == 'c' && d[3] == 'f')
            || (d[0] == 't' && d[1] == 'r' && d[2] == 'u' && d[3] == 'e'));
        if (!known) throw new InvalidDataException("not a TrueType or OpenType font file");
        return new FontFile(d);
    }
}
