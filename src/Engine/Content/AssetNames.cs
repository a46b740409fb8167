namespace Engine.Content;

/// <summary>How asset names are normalised and shortened. Names compare without case.</summary>
public static class AssetNames
{
    /// <summary>The comparer of asset and scene names.</summary>
    public static StringComparer Comparer => StringComparer.OrdinalIgnoreCase;

    /// <summary>Back slashes become slashes and a leading "./" or "/" is dropped.</summary>
    public static string Normalize(string name)
    {
        var n = name.Replace('\\', '/');
        while (n.StartsWith("./", StringComparison.Ordinal)) n = n[2..];
        return n.TrimStart('/');
    }

    /// <summary>The file name of a path.</summary>
    public static string FileName(string name)
    {
        var n = Normalize(name);
        int slash = n.LastIndexOf('/');
        return slash < 0 ? n : n[(slash + 1)..];
    }

    /// <summary>The file name without its last extension ("main.lua.bytes" gives "main.lua").</summary>
    public static string ShortName(string name)
    {
        var file = FileName(name);
        int dot = file.LastIndexOf('.');
        return dot <= 0 ? file : file[..dot];
    }

    /// <summary>The bare scene name: the file name without folder and extension.</summary>
    public static string SceneName(string name) => ShortName(name);
}
