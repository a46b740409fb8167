using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The registry of asset readers, by kind and by file extension. Every reader class of the engine
/// assembly registers itself on first use; other rooms and assemblies add theirs with
/// <see cref="Register"/>. A later registration of a kind or extension replaces the earlier one.
/// </summary>
public static class AssetReaders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, IAssetReader> ByKind = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IAssetReader> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetReaders()
    {
        foreach (var type in typeof(AssetReaders).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IAssetReader).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            Register((IAssetReader)Activator.CreateInstance(type, nonPublic: true)!);
        }
    }

    /// <summary>Adds or replaces a reader for its kind and extensions.</summary>
    public static void Register(IAssetReader reader)
    {
        lock (Gate)
        {
            ByKind[reader.Kind] = reader;
            foreach (var ext in reader.Extensions) ByExtension[ext] = reader;
        }
    }

    /// <summary>The reader of a kind, or null.</summary>
    public static IAssetReader? ForKind(string kind)
    {
        lock (Gate) return ByKind.GetValueOrDefault(kind);
    }

    /// <summary>The reader for a file name by its longest known extension (".lua.bytes" before ".bytes"), or null.</summary>
    public static IAssetReader? ForFileName(string fileName)
    {
        var name = AssetNames.FileName(fileName);
        lock (Gate)
        {
            for (int dot = name.IndexOf('.'); dot >= 0; dot = name.IndexOf('.', dot + 1))
                if (ByExtension.TryGetValue(name[dot..], out var reader)) return reader;
        }
        return null;
    }

    /// <summary>Every registered kind.</summary>
    public static IReadOnlyList<string> Kinds
    {
        get
        {
            lock (Gate) return ByKind.Keys.ToArray();
        }
    }
}
