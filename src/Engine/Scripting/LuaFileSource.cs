namespace Engine.Scripting;

/// <summary>
/// Where the Lua states read their scripts: the start-up script, run-file and every require.
/// Names are relative, "/"-separated and without extension ("a.b" in require means "a/b"). One
/// instance is current: creating a file source makes it current. A derived class overrides
/// <see cref="ReadFile"/>; this base reads "name.lua" from its <see cref="SearchFolders"/>.
/// </summary>
public class LuaFileSource
{
    private static LuaFileSource? current;

    public LuaFileSource()
    {
        current = this;
    }

    /// <summary>The file source the states read through (a plain one until another is made).</summary>
    public static LuaFileSource Current
    {
        get => current ??= new LuaFileSource();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Folders searched in order by the base <see cref="ReadFile"/>.</summary>
    public List<string> SearchFolders { get; } = [];

    /// <summary>The script's bytes, or null when this source has no such script.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        foreach (var folder in SearchFolders)
        {
            var path = Path.Combine(folder, fileName + ".lua");
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        return null;
    }

    /// <summary>
    /// Checks the name and reads it: a rooted name, a ".." segment or a NUL character is refused
    /// (logged, null) before <see cref="ReadFile"/> sees it.
    /// </summary>
    public byte[]? Read(string fileName)
    {
        if (!IsAcceptableName(fileName))
        {
            Engine.Core.Log.Error($"LuaFileSource: refused script name \"{fileName.Replace("\0", "\\0")}\"");
            return null;
        }
        return ReadFile(fileName);
    }

    /// <summary>Whether a script name stays inside the script root.</summary>
    public static bool IsAcceptableName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\0')) return false;
        if (fileName[0] == '/' || fileName[0] == '\\' || Path.IsPathRooted(fileName)) return false;
        if (fileName.Length >= 2 && fileName[1] == ':') return false;
        foreach (var segment in fileName.Split('/', '\\'))
            if (segment == "..") return false;
        return true;
    }
}
