using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Tavrin;

/// <summary>
/// A compiled gettext message catalogue (.mo), read by our own reader: either byte order,
/// revisions 0 and 1, the header entry (charset of the texts, "Plural-Forms" with its rule),
/// plural entries and context keys ("context\u0004text"). A missing entry gives the source text
/// (for plurals the singular for n = 1, the plural text otherwise); a plural form index outside
/// the catalogue's forms gives the first form. A malformed file throws <see cref="InvalidDataException"/>.
/// </summary>
public sealed class MoCatalog
{
    private const uint Magic = 0x950412de;
    private const char ContextSeparator = '\u0004';

    private readonly Dictionary<string, string[]> _entries;

    private MoCatalog(Dictionary<string, string[]> entries, IReadOnlyDictionary<string, string> headers, int pluralCount, PluralExpression plural)
    {
        _entries = entries;
        Headers = headers;
        PluralCount = pluralCount;
        Plural = plural;
    }

    /// <summary>The header fields ("Content-Type", "Plural-Forms", ...), by name without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>"nplurals" of the plural header (2 without one).</summary>
    public int PluralCount { get; }

    /// <summary>The plural rule of the header ("n != 1" without one).</summary>
    public PluralExpression Plural { get; }

    /// <summary>The number of entries, the header included.</summary>
    public int Count => _entries.Count;

    public static MoCatalog Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Read(copy.ToArray());
    }

    public static MoCatalog Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 28) throw Bad("shorter than its header");
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(data);
        bool little = magic == Magic;
        if (!little && BinaryPrimitives.ReadUInt32BigEndian(data) != Magic) throw Bad("not a .mo file (wrong magic number)");
        uint U32(long at) => little ? BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)at)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));

        uint revision = U32(4);
        if (revision >> 16 > 1) throw Bad($"unknown revision {revision >> 16}.{revision & 0xffff}");
        long count = U32(8), originals = U32(12), translations = U32(16);
        if (originals + count * 8 > data.Length || translations + count * 8 > data.Length) throw Bad("string tables outside the file");

        var raw = new (byte[] Original, byte[] Translation)[count];
        // Each table entry is the text's length, then its offset.
        byte[] Text(long table, long i) => Slice(data, U32(table + i * 8 + 4), U32(table + i * 8), i);
        for (long i = 0; i < count; i++) raw[i] = (Text(originals, i), Text(translations, i));

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var header = Array.Find(raw, r => r.Original.Length == 0).Translation;
        if (header is not null) ParseHeaders(Encoding.Latin1.GetString(header), headers);
        var encoding = CharsetOf(headers);
        if (header is not null) { headers.Clear(); ParseHeaders(encoding.GetString(header), headers); }
        var (pluralCount, plural) = PluralsOf(headers);

        var entries = new Dictionary<string, string[]>((int)count, StringComparer.Ordinal);
        foreach (var (original, translation) in raw)
        {
            string key = encoding.GetString(original);
            int nul = key.IndexOf('\0');
            if (nul >= 0) key = key[..nul];
            entries.TryAdd(key, encoding.GetString(translation).Split('\0'));
        }
        return new MoCatalog(entries, headers, pluralCount, plural);
    }

    public string GetString(string text) => Lookup(text) is { } forms ? forms[0] : text;

    public string GetString(string text, params object?[] args) => Format(GetString(text), args);

    public string GetPluralString(string text, string pluralText, long n) => PluralForm(Lookup(text), text, pluralText, n);

    public string GetPluralString(string text, string pluralText, long n, params object?[] args) => Format(GetPluralString(text, pluralText, n), args);

    public string GetParticularString(string context, string text) => Lookup(Key(context, text)) is { } forms ? forms[0] : text;

    public string GetParticularString(string context, string text, params object?[] args) => Format(GetParticularString(context, text), args);

    public string GetParticularPluralString(string context, string text, string pluralText, long n) =>
        PluralForm(Lookup(Key(context, text)), text, pluralText, n);

    public string GetParticularPluralString(string context, string text, string pluralText, long n, params object?[] args) =>
        Format(GetParticularPluralString(context, text, pluralText, n), args);

    /// <summary>Composite formatting ("{0}", "{1}", ...) as the translation facade does it, the same on every device.</summary>
    internal static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Key(string context, string text) => context + ContextSeparator + text;

    private string[]? Lookup(string key) => _entries.GetValueOrDefault(key);

    private string PluralForm(string[]? forms, string text, string pluralText, long n)
    {
        if (forms is null) return n == 1 ? text : pluralText;
        ulong index = Plural.Evaluate(unchecked((ulong)n));
        return index < (ulong)PluralCount && index < (ulong)forms.Length ? forms[index] : forms[0];
    }

    private static byte[] Slice(byte[] data, long offset, long length, long entry)
    {
        // Each text is followed by a NUL byte inside the file.
        if (offset + length >= data.Length || data[offset + length] != 0) throw Bad($"string {entry} outside the file or not terminated");
        return data.AsSpan((int)offset, (int)length).ToArray();
    }

    private static void ParseHeaders(string text, Dictionary<string, string> headers)
    {
        foreach (var line in text.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers.TryAdd(line[..colon].Trim(), line[(colon + 1)..].Trim());
        }
    }

    /// <summary>The charset of "Content-Type"; UTF-8 when none is given or it is not one this platform knows.</summary>
    private static Encoding CharsetOf(Dictionary<string, string> headers)
    {
        if (!headers.TryGetValue("Content-Type", out var type)) return Encoding.UTF8;
        int at = type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return Encoding.UTF8;
        var name = type[(at + 8)..].Split(';', ' ')[0];
        try { return Encoding.GetEncoding(name); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    private static (int Count, PluralExpression Rule) PluralsOf(Dictionary<string, string> headers)
    {
        if (!headers.TryGetValue("Plural-Forms", out var forms)) return (2, PluralExpression.Default);
        int? count = null;
        string? rule = null;
        foreach (var part in forms.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) continue;
            var name = part[..eq].Trim();
            var value = part[(eq + 1)..].Trim();
            if (name == "nplurals")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int c) || c < 1) throw Bad($"bad nplurals '{value}'");
                count = c;
            }
            else if (name == "plural") rule = value;
        }
        if (count is null || rule is null) throw Bad($"Plural-Forms without nplurals or plural: '{forms}'");
        try { return (count.Value, PluralExpression.Parse(rule)); }
        catch (FormatException e) { throw Bad(e.Message); }
    }

    private static InvalidDataException Bad(string what) => new($"Malformed .mo catalogue: {what}.");
}
