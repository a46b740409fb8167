using System.Text;
using Engine.Core;
using Engine.Serialization;

namespace Tavrin;

/// <summary>
/// The installed bundle file list: for each bundle name its file size in bytes and its md5 text,
/// the hash that names a bundle version in cache names, download URLs and look-ups.
/// </summary>
public sealed class BundleFileInfo
{
    private readonly Dictionary<string, Data> entries = new(StringComparer.Ordinal);

    /// <summary>One bundle of the list.</summary>
    [Serializable]
    public sealed class Data
    {
        public string bundleName = string.Empty;
        public int size;
        public string md5 = string.Empty;
    }

    /// <summary>
    /// Parses the JSON list. A malformed text or a repeated name is logged as
    /// "BundleFileInfo new by jsonData Error:" with the reason; the entries before it stay.
    /// </summary>
    public BundleFileInfo(string json)
    {
        try
        {
            var list = PlainJson.FromJson<BundleFileJson>(json);
            foreach (var entry in list?.datas ?? new List<Data>())
                Add(entry);
        }
        catch (Exception e) when (e is PlainJsonException or ArgumentException or InvalidDataException)
        {
            Log.Error("BundleFileInfo new by jsonData Error:" + e.Message);
        }
    }

    /// <summary>
    /// Why a file list file is unusable (unreadable, not the list's JSON, no entry, an entry without
    /// a name or listed twice), or null when it reads whole.
    /// </summary>
    public static string? CheckListFile(string path)
    {
        try
        {
            var list = PlainJson.FromJson<BundleFileJson>(PlainJson.DecodeUtf8(File.ReadAllBytes(path)));
            if (list?.datas is not { Count: > 0 } datas)
                return "the file list lists no bundle";
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in datas)
            {
                if (entry is null || string.IsNullOrEmpty(entry.bundleName))
                    return "the file list has an entry without a bundleName";
                if (!names.Add(entry.bundleName))
                    return $"the bundle \"{entry.bundleName}\" is listed twice";
            }
            return null;
        }
        catch (Exception e) when (e is PlainJsonException or IOException or UnauthorizedAccessException)
        {
            return "the file list does not read: " + e.Message;
        }
    }

    /// <summary>Takes the entries in array order.</summary>
    public BundleFileInfo(Data[] datas)
    {
        foreach (var entry in datas)
            Add(entry);
    }

    /// <summary>
    /// Reads the binary form: a little-endian int32 count, then per entry the name and md5 as
    /// length-prefixed UTF-8 and the size as int32 (name, size, md5). A damaged form is logged and
    /// the entries before the damage stay.
    /// </summary>
    public BundleFileInfo(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count < 0)
                throw new InvalidDataException($"negative entry count {count}");
            for (int i = 0; i < count; i++)
                Add(new Data { bundleName = reader.ReadString(), size = reader.ReadInt32(), md5 = reader.ReadString() });
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IOException)
        {
            Log.Error("BundleFileInfo new by binary data Error:" + e.Message);
        }
    }

    /// <summary>Number of listed bundles.</summary>
    public int Count => entries.Count;

    /// <summary>The listed entries, in list order.</summary>
    public IEnumerable<Data> Entries => entries.Values;

    /// <summary>The binary form read by <see cref="BundleFileInfo(byte[])"/>.</summary>
    public byte[] ToBinary()
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(entries.Count);
            foreach (var e in entries.Values)
            {
                writer.Write(e.bundleName);
                writer.Write(e.size);
                writer.Write(e.md5);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The listed size; 0 for an unlisted name.</summary>
    public int GetSize(string bundleName) =>
        bundleName is not null && entries.TryGetValue(bundleName, out var d) ? d.size : 0;

    /// <summary>The listed md5 text; the empty text for an unlisted name.</summary>
    public string GetMd5(string bundleName) =>
        bundleName is not null && entries.TryGetValue(bundleName, out var d) ? d.md5 ?? string.Empty : string.Empty;

    private void Add(Data entry)
    {
        if (entry is null || entry.bundleName is null)
            throw new InvalidDataException("an entry has no bundleName");
        if (!entries.TryAdd(entry.bundleName, entry))
            throw new ArgumentException($"the bundle \"{entry.bundleName}\" is listed twice");
    }
}
