namespace Tavrin;

/// <summary>
/// The framework's translation facade over one gettext catalogue. While none is loaded every
/// call gives the source text (formatted with the arguments when there are any); loading a
/// catalogue replaces the previous one, and a load that fails keeps it. Main thread only.
/// </summary>
public static class I18N
{
    private static MoCatalog? _catalog;

    /// <summary>Reads the catalogue of an existing file; a missing or unreadable file throws the I/O error.</summary>
    public static void AddMO(string path)
    {
        using var stream = File.OpenRead(path);
        AddMO(stream);
    }

    public static void AddMO(Stream stream) => _catalog = MoCatalog.Read(stream);

    /// <summary>Reads a catalogue from bytes; an empty array is ignored.</summary>
    public static void AddMO(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) return;
        _catalog = MoCatalog.Read(bytes);
    }

    public static string GetString(string text) => _catalog?.GetString(text) ?? text;

    public static string GetString(string text, params object?[] args) =>
        _catalog?.GetString(text, args) ?? MoCatalog.Format(text, args);

    /// <summary>The plural form for n; without a catalogue the singular text, whatever n.</summary>
    public static string GetPluralString(string text, string pluralText, long n) =>
        _catalog?.GetPluralString(text, pluralText, n) ?? text;

    public static string GetPluralString(string text, string pluralText, long n, params object?[] args) =>
        _catalog?.GetPluralString(text, pluralText, n, args) ?? MoCatalog.Format(text, args);

    public static string GetParticularString(string context, string text) =>
        _catalog?.GetParticularString(context, text) ?? text;

    public static string GetParticularString(string context, string text, params object?[] args) =>
        _catalog?.GetParticularString(context, text, args) ?? MoCatalog.Format(text, args);

    public static string GetParticularPluralString(string context, string text, string pluralText, long n) =>
        _catalog?.GetParticularPluralString(context, text, pluralText, n) ?? text;

    public static string GetParticularPluralString(string context, string text, string pluralText, long n, params object?[] args) =>
        _catalog?.GetParticularPluralString(context, text, pluralText, n, args) ?? MoCatalog.Format(text, args);

    /// <summary>Forgets the catalogue (tests start from the empty facade).</summary>
    internal static void Clear() => _catalog = null;
}
