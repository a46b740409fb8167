/*
 * Builds the bytes of a .mo catalogue in memory. The constructor, Add and AddPlural only queue
 * pairs of key and translation; ToBytes encodes, sorts and lays them out, and can be called again
 * for another byte order or encoding. Nothing is validated, so tests can also write catalogues
 * with a bad header or too few plural forms.
 */
using System.Buffers.Binary;
using System.Text;

namespace Client.Tests.Framework;

/// <summary>
/// Writes small compiled gettext catalogues for tests: entries sorted by their key as the
/// compiler does, the two string tables, no hash table, and every text followed by a NUL.
/// </summary>
internal sealed class MoWriter
{
    private readonly List<(string Original, string Translation)> _entries = new();

    public MoWriter(string? header = "Content-Type: text/plain; charset=UTF-8\n")
    {
        // The header is the translation of the empty key, which sorts before all others; null
        // leaves it out entirely.
        if (header is not null) _entries.Add(("", header));
    }

    public static string PluralHeader(string pluralForms) =>
        $"Content-Type: text/plain; charset=UTF-8\nPlural-Forms: {pluralForms}\n";

    public MoWriter Add(string text, string translation, string? context = null)
    {
        _entries.Add((Key(context, text), translation));
        return this;
    }

    public MoWriter AddPlural(string text, string pluralText, string[] forms, string? context = null)
    {
        // The key holds singular and plural separated by a NUL, and the value holds the forms in
        // the order of their index.
        _entries.Add((Key(context, text) + "\0" + pluralText, string.Join("\0", forms)));
        return this;
    }

    private static string Key(string? context, string text) => context is null ? text : context + "\u0004" + text;

    public byte[] ToBytes(bool bigEndian = false, Encoding? encoding = null, uint revision = 0)
    {
        encoding ??= Encoding.UTF8;
        // Sorts by the encoded bytes, compared as unsigned values, because the order has to hold
        // for what is stored in the file.
        var sorted = _entries.Select(e => (O: encoding.GetBytes(e.Original), T: encoding.GetBytes(e.Translation)))
            .OrderBy(e => e.O, Comparer<byte[]>.Create((a, b) => a.AsSpan().SequenceCompareTo(b))).ToArray();
        int n = sorted.Length;
        // Seven header words take 28 bytes and each table entry takes 8. With two entries the
        // tables start at 28 and 44, and the texts at 60.
        int originals = 28, translations = originals + n * 8, strings = translations + n * 8;
        var body = new MemoryStream();
        var table = new uint[n * 4];
        for (int i = 0; i < n; i++)
        {
            table[i * 2] = (uint)sorted[i].O.Length;
            // Offsets count from the start of the file; the length in the word before leaves out
            // the closing NUL.
            table[i * 2 + 1] = (uint)(strings + body.Length);
            body.Write(sorted[i].O);
            body.WriteByte(0);
        }
        for (int i = 0; i < n; i++)
        {
            table[n * 2 + i * 2] = (uint)sorted[i].T.Length;
            table[n * 2 + i * 2 + 1] = (uint)(strings + body.Length);
            body.Write(sorted[i].T);
            body.WriteByte(0);
        }
        // The zero is the size of the hash table, so its offset, the last word, points at the
        // texts without reserving space.
        uint[] head = [0x950412de, revision, (uint)n, (uint)originals, (uint)translations, 0, (uint)strings];
        var bytes = new byte[strings + body.Length];
        var words = head.Concat(table).ToArray();
        for (int i = 0; i < words.Length; i++)
        {
            var span = bytes.AsSpan(i * 4, 4);
            // Only the header and table words depend on the byte order; the texts are copied
            // unchanged.
            if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(span, words[i]);
            else BinaryPrimitives.WriteUInt32LittleEndian(span, words[i]);
        }
        body.ToArray().CopyTo(bytes, strings);
        return bytes;
    }
}
