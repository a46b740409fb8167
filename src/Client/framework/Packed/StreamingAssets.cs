using System.Text;
using Engine.Core;
using Engine.Scripting;
using Engine.Serialization;

namespace Tavrin;

/// <summary>
/// Read access to the packed files the program was given (<see cref="Application.PackedFilesPath"/>)
/// through their manifest "StreamAssetsFile.txt". Only listed files exist; every file but the
/// manifest starts with <see cref="FileByteOffset"/> bytes that readers skip. The manifest is read
/// once, on first use. Paths are logical ("/"-separated; back slashes count as slashes).
/// </summary>
[LuaClass]
public static partial class StreamingAssets
{
    private const string manifestFileName = "StreamAssetsFile.txt";

    private static string root = string.Empty;
    private static Data manifest = new();
    private static bool loaded;

    /// <summary>Leading bytes of every packed file but the manifest.</summary>
    public static int FileByteOffset => Manifest.byteOffset;

    /// <summary>Whether the manifest lists the path.</summary>
    public static bool Existed(string filePath) => Manifest.pathMap.ContainsKey(Normalize(filePath));

    /// <summary>The listed file's content after its leading bytes as ASCII (bytes above 127 read "?"); the empty text when not listed.</summary>
    public static string ReadAllText(string filePath)
    {
        var bytes = ReadAllBytes(filePath);
        return bytes is null ? string.Empty : Encoding.ASCII.GetString(bytes);
    }

    /// <summary>The listed file's content after its leading bytes; null when not listed or unreadable.</summary>
    public static byte[]? ReadAllBytes(string filePath)
    {
        var stored = StoredName(filePath);
        if (stored is null)
            return null;
        return ReadPackedFile(stored, FileByteOffset);
    }

    /// <summary>The file behind a listed path, for the bundle opener (with <see cref="FileByteOffset"/>); the empty text when not listed.</summary>
    public static string GetPhysicPath(string filePath)
    {
        var stored = StoredName(filePath);
        return stored is null ? string.Empty : Path.Combine(root, stored);
    }

    /// <summary>The first listed logical path, in manifest order, that begins with the prefix; the empty text when none does.</summary>
    public static string FindFileStartWith(string filePrefix)
    {
        var prefix = Normalize(filePrefix);
        foreach (var key in Manifest.pathMap.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                return key;
        return string.Empty;
    }

    /// <summary>Reads the manifest of the current packed-files folder again (the player sets the folder before first use; tests switch folders).</summary>
    internal static void Reload()
    {
        root = Application.PackedFilesPath;
        var bytes = ReadPackedFile(manifestFileName, 0);
        var text = bytes is null ? string.Empty : Encoding.ASCII.GetString(bytes);
        manifest = new Data();
        if (text.Length > 0)
        {
            if (PlainJson.TryFromJson<Data>(text, out var parsed, out var error) && parsed is not null)
                manifest = parsed;
            else
                Log.Error($"StreamingAssets: '{Path.Combine(root, manifestFileName)}' is not a packed-file manifest: {error}");
        }
        manifest.BuildPathMap();
        foreach (var (key, stored) in manifest.pathMap.ToArray())
        {
            if (Engine.Content.PackedContent.InsideFolder(root, manifest.usePathMap ? stored : key) is not null)
                continue;
            Log.Error($"StreamingAssets: the packed file '{key}' is left out: it points outside the packed folder ('{(manifest.usePathMap ? stored : key)}')");
            manifest.pathMap.Remove(key);
        }
        loaded = true;
    }

    private static Data Manifest
    {
        get
        {
            if (!loaded)
                Reload();
            return manifest;
        }
    }

    private static string? StoredName(string filePath)
    {
        var path = Normalize(filePath);
        var map = Manifest;
        if (!map.pathMap.TryGetValue(path, out var stored))
            return null;
        return map.usePathMap ? stored : path;
    }

    private static byte[]? ReadPackedFile(string storedName, int skip)
    {
        var file = Path.Combine(root, storedName);
        try
        {
            if (!File.Exists(file))
                return null;
            using var stream = File.OpenRead(file);
            long skipped = Math.Min(Math.Max(skip, 0), stream.Length);
            stream.Seek(skipped, SeekOrigin.Begin);
            var data = new byte[stream.Length - skipped];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StreamingAssets: '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    private static string Normalize(string path) => (path ?? string.Empty).Replace('\\', '/');
}
