namespace Engine.Platform.Dialogs;

/// <summary>
/// Font files for the dialog panels. The texts are often Chinese, so a CJK-capable font is
/// preferred; a TrueType collection (".ttc") is cut down to its first face, which the font
/// loader reads as a plain TrueType file.
/// </summary>
public static class DialogFont
{
    /// <summary>Where fonts are looked for, in order.</summary>
    public static List<string> SearchPaths { get; } =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
    ];

    /// <summary>The first font found, as plain TrueType data; null when none exists.</summary>
    public static byte[]? Load()
    {
        foreach (var path in SearchPaths)
        {
            if (!File.Exists(path)) continue;
            try
            {
                return FirstFace(File.ReadAllBytes(path));
            }
            catch (IOException)
            {
            }
        }
        return null;
    }

    /// <summary>
    /// For a collection, moves the first face's table directory to the start of the data. The
    /// tables' offsets count from the start of the file, so they stay valid; the collection
    /// header is what gets overwritten. Other data is returned unchanged.
    /// </summary>
    public static byte[] FirstFace(byte[] data)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        int offset = ReadInt(data, 12);
        if (offset < 12 || offset + 12L > data.Length) return data;
        int tables = (data[offset + 4] << 8) | data[offset + 5];
        int length = 12 + 16 * tables;
        if (offset + (long)length > data.Length) return data;
        var copy = (byte[])data.Clone();
        Buffer.BlockCopy(data, offset, copy, 0, length);
        return copy;
    }

    private static int ReadInt(byte[] d, int at) => (d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3];
}
