namespace Tavrin;

/// <summary>
/// Checks for the bundle names and md5 texts that build cache and packed paths. They come from
/// outside (the downloaded file list and manifest, script calls), so a name must be a relative
/// "/"-separated path without empty, "." or ".." parts, back slashes, NUL, "*" or "?", and an md5
/// text must be hexadecimal.
/// </summary>
public static class BundleNames
{
    /// <summary>Whether the name can name a bundle file.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || Path.IsPathRooted(name))
            return false;
        if (name.IndexOfAny(['\\', '\0', '*', '?']) >= 0)
            return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }

    /// <summary>Whether the text is empty or hexadecimal digits only.</summary>
    public static bool IsValidHash(string? hash)
    {
        if (string.IsNullOrEmpty(hash))
            return true;
        foreach (char c in hash)
            if (!char.IsAsciiHexDigit(c))
                return false;
        return true;
    }

    /// <summary>The reason a name or hash is refused, or null when both are fine.</summary>
    public static string? Check(string? name, string? hash = null)
    {
        if (!IsValidName(name))
            return $"Invalid bundle name \"{name}\"";
        if (!IsValidHash(hash))
            return $"Invalid bundle hash \"{hash}\" for {name}";
        return null;
    }
}
